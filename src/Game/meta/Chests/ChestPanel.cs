using Korvane.Engine;

namespace Korvane.UI.Components.Chests;

/// <summary>
/// The chest slots' area: shown on the start page once a first chest was gathered, and popping up
/// for a moment over any page when a chest is found (or saying there was no room for it).
/// </summary>
public class ChestPanel : Behaviour
{
    public const string CurrentScreenParameter = "CurrentScreen";
    public const string IsIntroductiveTutorialOverParameter = "IsIntroductiveTutorialOver";
    public const string ApplyDelayParameter = "ApplyDelay";
    public const string AppearOnceTrigger = "AppearOnce";

    [Data] private Animator? _animator;
    [Data] private SceneObject? _noPlaceLabel;

    private Action<int>? _onChestAdded;
    private Action<ScreenName, ScreenName>? _onScreenChanging;

    protected override void OnCreated()
    {
        GameData.LockedChests.ChestAdded += _onChestAdded = OnChestAdded;
        ScreensManager.ScreenChanging += _onScreenChanging = OnScreenChanging;
    }

    protected override void OnDestroyed()
    {
        GameData.LockedChests.ChestAdded -= _onChestAdded;
        ScreensManager.ScreenChanging -= _onScreenChanging;
    }

    protected override void OnEnabled()
    {
        if (ScreensManager.CurrentScreen is not { } screen)
            return;
        _animator?.SetInteger(CurrentScreenParameter, (int)screen.ScreenName);
        _animator?.SetBool(IsIntroductiveTutorialOverParameter, GameData.LockedChests.GatheredChestsCount > 0);
    }

    protected override void OnDisabled() => _noPlaceLabel?.SetActive(false);

    private void OnScreenChanging(ScreenName previous, ScreenName next)
    {
        SceneObject.SetActive(true);
        _animator?.SetInteger(CurrentScreenParameter, (int)next);
        _animator?.SetBool(IsIntroductiveTutorialOverParameter, GameData.LockedChests.GatheredChestsCount > 0);
        if (previous == ScreenName.GameOver && next == ScreenName.Start)
            _noPlaceLabel?.SetActive(false);
    }

    private void OnChestAdded(int index)
    {
        SceneObject.SetActive(true);
        _animator?.SetBool(IsIntroductiveTutorialOverParameter, true);
        _animator?.SetTrigger(AppearOnceTrigger);
        _animator?.SetBool(ApplyDelayParameter, index != -1);
        _noPlaceLabel?.SetActive(index == -1);
        if (index != -1)
            UiAudioManager.Instance.PlayOpenChestSound();
    }

    /// <summary>The hide animation's end: the panel stays only on the start page.</summary>
    public void OnHidden()
    {
        if (_animator is null || _animator.GetInteger(CurrentScreenParameter) != (int)ScreenName.Start)
            SceneObject.SetActive(false);
    }
}
