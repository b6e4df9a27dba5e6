using Korvane.Engine;
using Korvane.UI;
using Korvane.UI.Components;

namespace Korvane.Tutorial;

/// <summary>
/// A start-page stage that opens with the tower button lifted above the veil and goes on once the
/// tower page shows.
/// </summary>
public abstract class TowerScreenStage : StartScreenStage
{
    [Data] private ButtonComponent? _towerScreenButton;

    private Action<ButtonComponent>? _onTowerScreenButton;
    private Action<ScreenName, ScreenName>? _onScreenChanged;

    public ButtonComponent? TowerScreenButton => _towerScreenButton;

    /// <summary>Starts with the tower button lifted; false when the stage can't start now.</summary>
    protected bool TryStartAtTowerButton()
    {
        if (!base.TryStart() || _towerScreenButton is null)
            return false;
        this.ShowBlocker();
        this.Lift(_towerScreenButton, false);
        _towerScreenButton.Click += _onTowerScreenButton ??= TowerScreenButtonOnClick;
        return true;
    }

    /// <summary>The tower page has shown after the lifted button was pressed.</summary>
    protected abstract void OnTowerScreenShown();

    private void TowerScreenButtonOnClick(ButtonComponent button)
    {
        button.Click -= _onTowerScreenButton;
        this.Drop(button);
        this.PlayBlocker(StageSteps.SlowAppearanceState);
        ScreensManager.ScreenChanged += _onScreenChanged ??= ScreensManagerOnScreenChanged;
    }

    private void ScreensManagerOnScreenChanged(ScreenName previous, ScreenName next)
    {
        if (next != ScreenName.Tower)
            return;
        ScreensManager.ScreenChanged -= _onScreenChanged;
        OnTowerScreenShown();
    }

    protected override void OnDestroyed()
    {
        base.OnDestroyed();
        ButtonComponent.Unsubscribe(_towerScreenButton, _onTowerScreenButton);
        if (_onScreenChanged is not null)
            ScreensManager.ScreenChanged -= _onScreenChanged;
    }
}
