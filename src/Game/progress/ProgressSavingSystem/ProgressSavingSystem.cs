using Assets.Scripts.Services.ServerAPI;
using Korvane.Engine;

namespace Assets.Scripts.Services.ProgressSavingSystem;

/// <summary>
/// Loads and saves the cloud snapshot of an account. One load and one save may be pending; each
/// answer is tagged with the request it belongs to, so a late answer never reaches a newer request.
/// </summary>
public abstract class ProgressSavingSystem
{
    private Action<bool, GameProgress?>? _loadGameProgressCallback;
    private Action<bool>? _saveGameProgressCallback;
    private int _loadTicket;
    private int _saveTicket;
    // A cloud snapshot its sync is done with: the next load reads into it (each load made one).
    private GameProgress? _spare;

    public abstract string? UserId { get; }

    public abstract string? Username { get; }

    public abstract void CheckAuthentication(Action<bool> callback);

    public void Load(Action<bool, GameProgress?> callback)
    {
        CheckAuthentication(authenticated =>
        {
            if (!authenticated || string.IsNullOrEmpty(UserId) || Client.Instance is not { } client)
            {
                callback(false, null);
                return;
            }
            if (_loadGameProgressCallback is not null)
                Log.Error("LoadGameProgress is still in use!");
            _loadGameProgressCallback = callback;
            var ticket = ++_loadTicket;
            client.LoadGameProgress(UserId, response => OnLoaded(ticket, response));
        });
    }

    /// <summary>
    /// Saves the snapshot as it is now: its bytes are taken before this returns, so the caller may change
    /// or give back the snapshot at once (a late sign-in's answer sends what was asked for, never a later reading).
    /// </summary>
    public void Save(GameProgress cloudGameProgress, Action<bool> callback)
    {
        var bytes = cloudGameProgress.ToByteArray();
        CheckAuthentication(authenticated =>
        {
            if (!authenticated || string.IsNullOrEmpty(UserId) || Client.Instance is not { } client)
            {
                callback(false);
                return;
            }
            if (_saveGameProgressCallback is not null)
                Log.Error("SaveGameProgress is still in use!");
            _saveGameProgressCallback = callback;
            var ticket = ++_saveTicket;
            client.SaveGameProgress(UserId, bytes, response => OnSaved(ticket, response?.IsSucceeded == true));
        });
    }

    /// <summary>
    /// Takes back a snapshot a load gave, once nothing holds it any more (no window shows it, its save has its
    /// bytes): the next load reads into it.
    /// </summary>
    public void GiveBack(GameProgress cloudGameProgress) => _spare = cloudGameProgress;

    /// <summary>Drops both pending requests: their answers, when they come, reach nobody.</summary>
    public void Abort()
    {
        _loadGameProgressCallback = null;
        _saveGameProgressCallback = null;
        _loadTicket++;
        _saveTicket++;
    }

    private void OnLoaded(int ticket, ServerSharedCode.ProgressSaving.GetGameProgressResponseModel? response)
    {
        if (ticket != _loadTicket || _loadGameProgressCallback is not { } callback)
            return;
        _loadGameProgressCallback = null;
        if (response is null)
        {
            callback(false, null);
            return;
        }
        var spare = _spare;
        _spare = null;
        if (response.GameProgress is not { Length: > 0 } bytes)
        {
            var empty = GameProgress.EmptyInto(spare);
            empty.StandsForNoCopy = true;
            callback(true, empty);
            return;
        }
        var progress = GameProgress.FromByteArray(bytes, spare);
        // Unreadable bytes leave it to no one.
        if (progress is null && spare is not null)
            _spare = spare;
        callback(progress is not null, progress);
    }

    private void OnSaved(int ticket, bool succeeded)
    {
        if (ticket != _saveTicket || _saveGameProgressCallback is not { } callback)
            return;
        _saveGameProgressCallback = null;
        callback(succeeded);
    }
}
