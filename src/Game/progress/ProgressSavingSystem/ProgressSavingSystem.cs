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

    public void Save(GameProgress cloudGameProgress, Action<bool> callback)
    {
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
            client.SaveGameProgress(UserId, cloudGameProgress, response => OnSaved(ticket, response?.IsSucceeded == true));
        });
    }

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
        if (response.GameProgress is not { Length: > 0 } bytes)
        {
            var empty = GameProgress.Empty;
            empty.StandsForNoCopy = true;
            callback(true, empty);
            return;
        }
        var progress = GameProgress.FromByteArray(bytes);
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
