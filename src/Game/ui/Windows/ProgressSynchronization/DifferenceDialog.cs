/*
 * Puts two progress snapshots side by side and reports the player's pick through the callback
 * given to Display. A use button copies the matching view's snapshot into its confirmation dialog
 * and shows that dialog, whose OptionSelected leads to OnConfirmed. In unlink mode the device
 * button skips the dialog and answers at once, and closing the window answers with null and false.
 * These routes end in Answer, which uses the callback up, so Display must run again before another
 * answer can be given.
 */
using Assets.Scripts.Services.ProgressSavingSystem;
using Korvane.Engine;
using Korvane.UI.Components;

namespace Korvane.UI.Windows.ProgressSynchronization;

/// <summary>
/// The device's and the cloud's copy side by side. In conflict mode either copy is confirmed and kept;
/// in unlink mode the device copy is kept without asking and nothing is saved.
/// </summary>
public sealed class DifferenceDialog : Window
{
    [Data] private GameProgressView? _deviceGameProgressView;
    [Data] private GameProgressView? _cloudGameProgressView;
    [Data] private ConfirmationDialog? _deviceConfirmationDialog;
    [Data] private ConfirmationDialog? _cloudConfirmationDialog;
    [Data] private SceneObject? _unlinkTitle;
    [Data] private SceneObject? _unlinkDeviceLabel;
    [Data] private SceneObject? _conflictTitle;
    [Data] private SceneObject? _conflictDeviceLabel;
    [Data] private ButtonComponent? _useDeviceDataButton;
    [Data] private ButtonComponent? _useCloudDataButton;

    private Action<GameProgress?, bool>? _callback;
    private bool _isUnlink;
    private Action<ButtonComponent>? _onUseCloud;
    private Action<ButtonComponent>? _onUseDevice;
    private Action<bool>? _onCloudConfirmed;
    private Action<bool>? _onDeviceConfirmed;

    public bool IsUnlink => _isUnlink;

    public void Display(GameProgress deviceGameProgress, GameProgress cloudGameProgress, Action<GameProgress?, bool>? callback, bool isUnlik)
    {
        // Set before Show, since showing can raise Opened and a handler may read IsUnlink. A
        // second Display before an answer replaces the callback, and the first one is never
        // called.
        _callback = callback;
        _isUnlink = isUnlik;
        if (_deviceGameProgressView is not null)
            _deviceGameProgressView.GameProgress = deviceGameProgress;
        if (_cloudGameProgressView is not null)
            _cloudGameProgressView.GameProgress = cloudGameProgress;
        _unlinkTitle?.SetActive(isUnlik);
        _unlinkDeviceLabel?.SetActive(isUnlik);
        _conflictTitle?.SetActive(!isUnlik);
        _conflictDeviceLabel?.SetActive(!isUnlik);
        Show();
    }

    protected override void OnEnabled()
    {
        base.OnEnabled();
        // The delegates are made once and kept in fields, because OnDisabled must remove the same
        // instances; a fresh lambda there would match nothing and the handlers would pile up with
        // each showing.
        if (_useCloudDataButton is not null)
            _useCloudDataButton.Click += _onUseCloud ??= _ => OnUseCloudDataButtonClick();
        if (_useDeviceDataButton is not null)
            _useDeviceDataButton.Click += _onUseDevice ??= _ => OnUseDeviceDataButtonClick();
        if (_cloudConfirmationDialog is not null)
            _cloudConfirmationDialog.OptionSelected += _onCloudConfirmed ??= flag => OnConfirmed(_cloudConfirmationDialog, flag);
        if (_deviceConfirmationDialog is not null)
            _deviceConfirmationDialog.OptionSelected += _onDeviceConfirmed ??= flag => OnConfirmed(_deviceConfirmationDialog, flag);
    }

    protected override void OnDisabled()
    {
        base.OnDisabled();
        if (_useCloudDataButton is not null)
            _useCloudDataButton.Click -= _onUseCloud;
        if (_useDeviceDataButton is not null)
            _useDeviceDataButton.Click -= _onUseDevice;
        if (_cloudConfirmationDialog is not null)
            _cloudConfirmationDialog.OptionSelected -= _onCloudConfirmed;
        if (_deviceConfirmationDialog is not null)
            _deviceConfirmationDialog.OptionSelected -= _onDeviceConfirmed;
    }

    public void OnUseCloudDataButtonClick()
    {
        // With no dialog the click does nothing: the window stays open and the callback is still
        // waiting.
        if (_cloudConfirmationDialog is null)
            return;
        _cloudConfirmationDialog.GameProgress = _cloudGameProgressView?.GameProgress;
        _cloudConfirmationDialog.Show();
    }

    public void OnUseDeviceDataButtonClick()
    {
        if (_isUnlink)
        {
            Hide(true, null);
            Answer(_deviceGameProgressView?.GameProgress, false);
            return;
        }
        if (_deviceConfirmationDialog is null)
            return;
        _deviceConfirmationDialog.GameProgress = _deviceGameProgressView?.GameProgress;
        _deviceConfirmationDialog.Show();
    }

    public override void OnCloseClick(ButtonComponent? button)
    {
        // The base call hides the window and raises Closed first, so Closed handlers run before
        // the callback. The back key comes this way too.
        base.OnCloseClick(button);
        Answer(null, false);
    }

    private void OnConfirmed(ConfirmationDialog dialog, bool flag)
    {
        // Hidden before answering, so a callback that calls Display again is not undone by this
        // hide. The flag is passed on as it came: false also hides the window and sends the
        // snapshot with false.
        Hide(true, null);
        Answer(dialog.GameProgress, flag);
    }

    /// <summary>One answer per display.</summary>
    private void Answer(GameProgress? progress, bool confirmed)
    {
        // Cleared before the call, so a callback that calls Display keeps the new one it stores
        // there.
        var callback = _callback;
        _callback = null;
        callback?.Invoke(progress, confirmed);
    }
}
