/*
 * Passes the previous and next page, and whether the introduction is over, to an animator as
 * parameters. It listens to ScreenChanging only while enabled, and on enabling replays the latest
 * switch to make up for those it missed.
 */
using Korvane.Engine;

namespace Korvane.UI.Components;

/// <summary>The footer's animator follows every page switch and whether the introductory sessions are over.</summary>
public class Footer : Behaviour
{
    public const string PreviousScreenNameParameter = "PreviousScreenName";
    public const string ScreenNameParameter = "ScreenName";
    public const string IsIntroductiveTutorialOverParameter = "IsIntroductiveTutorialOver";

    [Data] private Animator? _animator;

    private Action<ScreenName, ScreenName>? _onScreenChanging;

    public Animator? Animator => _animator;

    protected override void OnEnabled()
    {
        ScreensManager.ScreenChanging += _onScreenChanging ??= OnScreenChanging;
        // Without both pages there is no switch to replay, and the animator keeps its parameters.
        if (ScreensManager.PreviousScreen is { } previous && ScreensManager.CurrentScreen is { } current)
            OnScreenChanging(previous.ScreenName, current.ScreenName);
    }

    protected override void OnDisabled() => ScreensManager.ScreenChanging -= _onScreenChanging;

    private void OnScreenChanging(ScreenName previous, ScreenName next)
    {
        if (_animator is null)
            return;
        _animator.SetInteger(PreviousScreenNameParameter, (int)previous);
        _animator.SetInteger(ScreenNameParameter, (int)next);
        _animator.SetBool(IsIntroductiveTutorialOverParameter, IsIntroductiveTutorialOver(next));
    }

    public static bool IsIntroductiveTutorialOver(ScreenName next)
    {
        var sessions = GameSettings.GameSessionsAmount;
        var chests = GameData.LockedChests.GatheredChestsCount;
        // With 5 sessions and no gathered chests the start page gives true and the game page
        // false, which needs 6; one chest is enough for both. Other pages give false.
        return next switch
        {
            ScreenName.Game => sessions >= 6 || chests > 0,
            ScreenName.Start => sessions > 4 || chests > 0,
            _ => false,
        };
    }
}
