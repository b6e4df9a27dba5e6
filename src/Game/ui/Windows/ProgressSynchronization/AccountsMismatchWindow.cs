/*
 * Holds a pending choice between device and cloud progress, along with the callback awaiting its
 * result. Display stores all three and shows the window. Unlinking passes them on to a difference
 * dialog, which then owes the answer; closing answers here with null and false, meaning no
 * progress was chosen.
 */
using Assets.Scripts.Services.ProgressSavingSystem;
using Korvane.Engine;
using Korvane.UI.Components;

namespace Korvane.UI.Windows.ProgressSynchronization;

/// <summary>The cloud copy belongs to another account than the one that last synced here: unlink, or close.</summary>
public sealed class AccountsMismatchWindow : Window
{
    [Data] private DifferenceDialog? _differenceDialog;
    [Data] private Label? _userAccountNameLabel;
    [Data] private Label? _savedAccountNameLabel;
    [Data] private ButtonComponent? _unlinkProgressButton;

    private Action<GameProgress?, bool>? _callback;
    private GameProgress? _deviceGameProgress;
    private GameProgress? _cloudGameProgress;
    private Action<ButtonComponent>? _onUnlink;

    public void Display(string username, string savedUsername, GameProgress deviceGameProgress, GameProgress cloudGameProgress, Action<GameProgress?, bool>? callback)
    {
        // Stored before Show, so the buttons find the new request once the window is visible.
        _callback = callback;
        _deviceGameProgress = deviceGameProgress;
        _cloudGameProgress = cloudGameProgress;
        if (_userAccountNameLabel is not null)
            _userAccountNameLabel.Text = username;
        if (_savedAccountNameLabel is not null)
            _savedAccountNameLabel.Text = savedUsername;
        Show();
    }

    protected override void OnEnabled()
    {
        base.OnEnabled();
        if (_unlinkProgressButton is not null)
            _unlinkProgressButton.Click += _onUnlink ??= _ => OnUnlinkProgressButtonClick();
    }

    protected override void OnDisabled()
    {
        base.OnDisabled();
        if (_unlinkProgressButton is not null)
            _unlinkProgressButton.Click -= _onUnlink;
    }

    public void OnUnlinkProgressButtonClick()
    {
        // The callback is taken and its field cleared before hiding, so a later close or second
        // click finds null and cannot answer for a request now in the dialog's hands.
        var callback = _callback;
        _callback = null;
        Hide(true, null);
        // The interface holds one difference dialog, the conflict window, unless the editor names another.
        var dialog = _differenceDialog ?? WindowsManager.ProgressSynchronization.ConflictWindow;
        // Without both copies there is nothing to compare, so the caller gets the same answer as
        // on closing, provided it gave a callback.
        if (_deviceGameProgress is not null && _cloudGameProgress is not null)
            dialog.Display(_deviceGameProgress, _cloudGameProgress, callback, true);
        else
            callback?.Invoke(null, false);
    }

    public override void OnCloseClick(ButtonComponent? button)
    {
        base.OnCloseClick(button);
        // Cleared before the call, so a callback that displays this window again keeps its newly
        // stored one.
        var callback = _callback;
        _callback = null;
        callback?.Invoke(null, false);
    }
}
