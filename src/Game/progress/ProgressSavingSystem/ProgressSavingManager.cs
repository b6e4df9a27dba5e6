using Korvane.UI.Windows.ProgressSynchronization;
using Assets.Scripts.Services.ServerAPI;
using Assets.Scripts.Services.SocialNetworking;
using Korvane.Engine;
using Korvane.UI;

namespace Assets.Scripts.Services.ProgressSavingSystem;

/// <summary>
/// Cloud synchronization: loads the cloud snapshot of the local account, checks it belongs to the
/// account that last synced here, then merges the device into it and saves, or lets the player choose
/// between the two copies. One sync at a time: a second one asked for while one runs (or while its
/// window waits for the player) answers false at once.
/// </summary>
public sealed partial class ProgressSavingManager : IDisposable
{
    private readonly float _timeout;
    private readonly ProgressSavingSystem _progressSavingSystem;
    private DelayedCallHandle _abortPointer;
    private Action<bool>? _callback;
    private bool _isSyncing;
    private readonly GameProgress _local = new();
    // The round-end sync's steps, made once (one sync runs at a time): each sync made them again.
    private bool _showsWaitingPopover;
    private Action? _loadTimedOut;
    private Action<bool, GameProgress?>? _onLoaded;
    private Action<bool>? _finish;

    public ProgressSavingManager(float timeout)
        : this(timeout, new SocialProgressSavingSystem())
    {
    }

    internal ProgressSavingManager(float timeout, ProgressSavingSystem progressSavingSystem)
    {
        _progressSavingSystem = progressSavingSystem;
        if (GameSettings.IsLocalSocialAutoAuthenticationRequired)
        {
            SocialNetworksManager.Authenticate(SocialNetworkType.Local, signedIn =>
            {
                if (signedIn && _progressSavingSystem.UserId is { Length: > 0 } id)
                    Client.Instance?.SetUsername(id, _progressSavingSystem.Username ?? "");
            });
        }
        GameController.RoundFinished += OnRoundFinished;
        _timeout = timeout;
    }

    /// <summary>True while a sync runs, from its start to its one answer.</summary>
    public bool IsSyncing => _isSyncing;

    public void Dispose() => GameController.RoundFinished -= OnRoundFinished;

    public void OnRoundFinished()
    {
        if (!GameProgress.IsGameProgressUpdated)
            return;
        TryToSyncProgress(false, false, null);
        GameProgress.IsGameProgressUpdated = false;
    }

    /// <summary>Runs one sync; the callback gets true when both copies ended equal or the save succeeded.</summary>
    public void TryToSyncProgress(bool showWaitingPopover, bool forceSync, Action<bool>? callback)
    {
        if (!GameData.ProgressSynchronization.GameProgressIsSyncActivated && !forceSync)
        {
            callback?.Invoke(false);
            return;
        }
        if (_isSyncing)
        {
            Log.Warning("A progress sync is already under way");
            callback?.Invoke(false);
            return;
        }
        _isSyncing = true;
        _callback = callback;
        _showsWaitingPopover = showWaitingPopover;
        ShowWaitingPopover(showWaitingPopover);
        DelayedCalls.AfterRealSeconds(ref _abortPointer, _timeout, _loadTimedOut ??= LoadTimedOut);
        _progressSavingSystem.Load(_onLoaded ??= OnLoaded);
    }

    private void LoadTimedOut()
    {
        Abort();
        Finish(false);
        if (_showsWaitingPopover)
            WindowsManager.ProgressSynchronization.SyncronizationFailedWindow.Show();
    }

    private void OnLoaded(bool succeeded, GameProgress? cloud)
    {
        DelayedCalls.Stop(ref _abortPointer);
        ShowWaitingPopover(false);
        if (!succeeded || cloud is null)
        {
            Finish(false);
            return;
        }
        var storedId = GameData.ProgressSynchronization.GameProgressSyncAccountId;
        if (storedId.Length > 0 && _progressSavingSystem.UserId != storedId)
        {
            WindowsManager.ProgressSynchronization.AccountsMismatchWindow.Display(_progressSavingSystem.Username ?? "",
                GameData.ProgressSynchronization.GameProgressSyncAccountName, GameProgress.Local, cloud, (chosen, confirmed) => OnDialogAnswer(chosen, confirmed, cloud));
            return;
        }
        // Read, compared and merged before this returns (a window is given snapshots of its own).
        var local = GameProgress.ReadDevice(_local);
        var saveRequired = storedId.Length == 0;
        if (saveRequired)
            Log.Info("UserId not set!");
        // No cloud copy yet: nothing there to choose, the device's progress becomes the copy.
        var reasons = cloud.StandsForNoCopy ? [] : ConflictReasons(local, cloud);
        if (reasons.Count > 0 && GameProgressView.Figures(local) != GameProgressView.Figures(cloud))
        {
            foreach (var reason in reasons)
                Log.Info(reason);
            WindowsManager.ProgressSynchronization.ConflictWindow.Display(GameProgress.Local, cloud, (chosen, confirmed) => OnDialogAnswer(chosen, confirmed, cloud), false);
            return;
        }
        // A window whose two columns read the same gives the player no choice; the merge lowers nothing.
        if (reasons.Count > 0)
            Log.Info("Cloud copy ahead only where the sync window shows no difference ("
                + string.Join(", ", reasons.Select(r => r[(r.IndexOf(' ', StringComparison.Ordinal) + 1)..])) + "): merged");
        if (!MergeInto(cloud, local) && !saveRequired)
        {
            _progressSavingSystem.GiveBack(cloud);
            Finish(true);
            return;
        }
        // Its bytes are taken at once: the next load may read into it (a window's snapshot is never given back).
        _progressSavingSystem.Save(cloud, _finish ??= Finish);
        _progressSavingSystem.GiveBack(cloud);
        GameData.ProgressSynchronization.GameProgressSyncAccountId = _progressSavingSystem.UserId ?? "";
        GameData.ProgressSynchronization.GameProgressSyncAccountName = _progressSavingSystem.Username ?? "";
    }

    private void OnDialogAnswer(GameProgress? chosen, bool confirmed, GameProgress cloud)
    {
        if (confirmed && chosen is not null)
        {
            ApplyAndSaveProgress(ReferenceEquals(chosen, cloud), chosen);
            return;
        }
        if (chosen is null)
            GameData.ProgressSynchronization.GameProgressIsSyncActivated = false;
        Finish(false);
    }

    private void ApplyAndSaveProgress(bool isResetRequired, GameProgress progress)
    {
        if (isResetRequired)
            Apply(progress);
        ShowWaitingPopover(true);
        DelayedCalls.AfterRealSeconds(ref _abortPointer, _timeout, () =>
        {
            Abort();
            Finish(false);
            WindowsManager.ProgressSynchronization.SyncronizationFailedWindow.Show();
        });
        _progressSavingSystem.Save(progress, result =>
        {
            DelayedCalls.Stop(ref _abortPointer);
            ShowWaitingPopover(false);
            Finish(result);
        });
    }

    private void Abort()
    {
        Log.Info(string.Create(System.Globalization.CultureInfo.InvariantCulture, $"Aborting (timeout: {_timeout})"));
        _abortPointer = default;
        _progressSavingSystem.Abort();
        ShowWaitingPopover(false);
    }

    /// <summary>Ends the sync under way with its one answer.</summary>
    private void Finish(bool result)
    {
        if (!_isSyncing)
            return;
        _isSyncing = false;
        var callback = _callback;
        _callback = null;
        callback?.Invoke(result);
    }

    private static void ShowWaitingPopover(bool shown)
    {
        if (WindowsManager.ProgressSynchronization.WaitingPopover is { } popover && popover.IsAlive())
            popover.SetActive(shown);
    }
}
