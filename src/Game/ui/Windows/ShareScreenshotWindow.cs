using Korvane.Engine;
using Korvane.Services.ContentSharing;

namespace Korvane.UI.Windows;

/// <summary>The latest capture in a frame, with a share button; after a rescue it says the princess is saved.</summary>
public class ShareScreenshotWindow : Window
{
    [Data] private ScreenshotContainer? _screenshotContainer;
    [Data] private SceneObject? _newHighscoreLabel;
    [Data] private SceneObject? _princessSavedLabel;
    [Data] private ButtonComponent? _shareButton;

    private bool _isRateTime;
    private Action<ButtonComponent>? _onShareClick;

    public ButtonComponent? ShareButton => _shareButton;

    protected override void OnEnabled()
    {
        base.OnEnabled();
        ButtonComponent.Subscribe(_shareButton, _onShareClick ??= static _ => SharingManager.ShareScreenshot(FramesRecorder.ScreenshotFrame));
    }

    protected override void OnDisabled()
    {
        base.OnDisabled();
        ButtonComponent.Unsubscribe(_shareButton, _onShareClick);
    }

    public override void Show()
    {
        base.Show();
        _newHighscoreLabel?.SetActive(false);
        _princessSavedLabel?.SetActive(false);
        _screenshotContainer?.ShowDeathScreenshot();
        // The button is what the window is for: the game-over page's share opens it to share.
        _shareButton?.SceneObject.SetActive(true);
    }

    public void Show(bool isNewHighscore, bool isRateTime)
    {
        Show();
        (isNewHighscore ? _newHighscoreLabel : _princessSavedLabel)?.SetActive(true);
        _isRateTime = isRateTime;
    }

    public override void Hide(bool immediate, Action? callback)
    {
        base.Hide(immediate, callback);
        _screenshotContainer?.Hide();
        if (_isRateTime)
            AppReview.DisplayPopup();
    }
}
