/*
 * Leads the player from the start page to the tower page, has them switch on a fully collected
 * skin, then points at the close button. TryStart lifts the tower button through the base class,
 * which calls OnTowerScreenShown when the page appears; that picks a tile's toggle and schedules
 * the scroll and the lift. Each handler removes itself before the next element is lifted. IsActive
 * stays true from the start until the stage ends, which keeps the manager from launching another
 * stage meanwhile.
 */
using Korvane.Engine;
using Korvane.TowerComponents;
using Korvane.UI;
using Korvane.UI.Components;
using Korvane.UI.Screens.Tower;

namespace Korvane.Tutorial;

/// <summary>The tower skins' tutorial: once a skin's parts are all found, it is put on the tower.</summary>
public class TowerSkinTutorial : TowerScreenStage
{
    public const string NoSkinItemMessage = "Unable to find TowerSkinItem! Terminating tower skin tutorial!";
    public const int SkinsTabIndex = 1;
    public const float LiftDelay = 0.5f;

    [Data] private RectTransform? _content;
    [Data] private ScrollableTabsComponent? _towerScreenScrollableTabs;
    [Data] private ButtonComponent? _closeScreenButton;

    private ToggleComponent? _toggle;
    private Action<ButtonComponent>? _onClose;
    private Action<ToggleComponent, bool>? _onToggle;
    private Action? _centerOnSkins, _liftToggle;
    /// <summary>
    /// Two handles, because the scroll and the lift are pending together and OnDestroyed must be
    /// able to stop both.
    /// </summary>
    private DelayedCallHandle _centerCall, _liftCall;

    public RectTransform? Content => _content;

    public ScrollableTabsComponent? TowerScreenScrollableTabs => _towerScreenScrollableTabs;

    /// <summary>
    /// The flag alone is not enough: at tower level 0 the stage still counts as incomplete.
    /// </summary>
    public override bool IsComplete => (int)GameData.Tower.CurrentLevel.Value > 0 && GameData.Tutorial.IsTowerSkinTutorialComplete;

    public override bool IsAvailable =>
        base.IsAvailable && GameSettings.GameSessionsAmount >= GameSettings.TowerUnlockRound
        && (int)GameData.Tower.CurrentLevel.Value > 0 && HasCompleteSkinBesidesStone();

    private static bool HasCompleteSkinBesidesStone()
    {
        foreach (var skin in TowerSkinsData.Data)
            if (skin.Id != TowerSkinId.Stone && IsCollected(skin))
                return true;
        return false;
    }

    /// <summary>
    /// A surplus passes too: with 3 parts required, 2 collected fail while 3 or 4 succeed.
    /// </summary>
    private static bool IsCollected(TowerSkinDescription skin) =>
        GameData.Tower.GetSkinData(skin.Id).CollectedPartsCount >= skin.RequiredCollectablePartsCount;

    public override bool TryStart()
    {
        if (!TryStartAtTowerButton())
            return false;
        StageSteps.Register("TowerSkin_Tutorial_Started");
        StageSteps.Register("TowerSkin_Tutorial_Open_Button_Highlighted");
        IsActive = true;
        return true;
    }

    /// <summary>
    /// Takes the first collected skin, in data order, whose toggle is off. A collected skin without
    /// a tile ends the stage with an error. Ending here leaves the completion flag unset, so the
    /// stage stays in the manager's list and can be tried again.
    /// </summary>
    protected override void OnTowerScreenShown()
    {
        var tiles = _content is null ? [] : _content.GetComponentsInChildren<TowerSkinItem>(true);
        foreach (var skin in TowerSkinsData.Data)
        {
            if (!IsCollected(skin))
                continue;
            TowerSkinItem? tile = null;
            foreach (var candidate in tiles)
                if (candidate.Id == skin.Id)
                {
                    tile = candidate;
                    break;
                }
            if (tile is null)
            {
                this.Terminate(NoSkinItemMessage);
                return;
            }
            // A tile with no toggle, or one already on, gives nothing to press, so the search
            // moves to the next skin.
            if (tile.SelectionToggle is not { } toggle || toggle.State.Value)
                continue;
            _toggle = toggle;
            DelayedCalls.NextFrame(ref _centerCall, _centerOnSkins ??= CenterOnSkins);
            DelayedCalls.AfterSeconds(ref _liftCall, LiftDelay, _liftToggle ??= LiftToggle);
            return;
        }
        // Every complete skin is on already: there is nothing to press.
        this.End();
    }

    private void CenterOnSkins() => _towerScreenScrollableTabs?.CenterOnTab(SkinsTabIndex, true);

    /// <summary>
    /// Scheduled only after _toggle is assigned, which is why it is used here without a null check.
    /// </summary>
    private void LiftToggle()
    {
        this.Lift(_toggle!, true);
        _toggle!.State.Changed += _onToggle ??= ToggleStateOnChanged;
        StageSteps.Register("TowerSkin_Tutorial_Toggle_Highlighted");
    }

    /// <summary>
    /// Switching off is ignored and the subscription kept, so the step waits until the toggle turns
    /// on.
    /// </summary>
    private void ToggleStateOnChanged(ToggleComponent toggle, bool isOn)
    {
        if (!isOn)
            return;
        toggle.State.Changed -= _onToggle;
        this.Drop(toggle);
        // Completion is recorded at the selection, not at the close click. The manager still keeps
        // the stage while IsActive is true, so the close step can finish.
        GameData.Tutorial.IsTowerSkinTutorialComplete = true;
        this.PlayBlocker(StageSteps.SlowAppearanceState);
        if (_closeScreenButton is null)
        {
            this.End();
            return;
        }
        this.Lift(_closeScreenButton, false);
        _closeScreenButton.Click += _onClose ??= CloseScreenButtonOnClick;
        StageSteps.Register("TowerSkin_Tutorial_SkinSelected");
    }

    private void CloseScreenButtonOnClick(ButtonComponent button)
    {
        button.Click -= _onClose;
        this.HideBlocker();
        this.Drop(button);
        StageSteps.Register("TowerSkin_Tutorial_Close_Button_Click");
        // With IsActive false and the tutorial complete, the manager's next launch attempt removes
        // this stage from its list and destroys its object.
        IsActive = false;
    }

    protected override void OnDestroyed()
    {
        base.OnDestroyed();
        DelayedCalls.Stop(ref _centerCall);
        DelayedCalls.Stop(ref _liftCall);
        ButtonComponent.Unsubscribe(_closeScreenButton, _onClose);
        if (_toggle is not null && _onToggle is not null)
            _toggle.State.Changed -= _onToggle;
    }
}
