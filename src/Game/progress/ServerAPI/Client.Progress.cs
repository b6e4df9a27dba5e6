using Assets.Scripts.Extentions;
using ServerSharedCode.Json;
using ServerSharedCode.ProgressSaving;
using Assets.Scripts.Services.ProgressSavingSystem;

namespace Assets.Scripts.Services.ServerAPI;

// The cloud copy of the progress snapshot.
public sealed partial class Client
{
    public void LoadGameProgress(string id, Action<GetGameProgressResponseModel?>? callback)
    {
        var route = _loadRoute ??= _progressSavingRequestProcessor + _getGameProgress;
        // Serialized at once: one record serves every load, as one serves every save.
        var request = _loadRequest ??= new GetGameProgressRequestModel();
        request.Id = id;
        Send(route, request, KorvaneJsonContext.Default.GetGameProgressRequestModel, id,
            text => callback.SafeInvoke(Parse(text, KorvaneJsonContext.Default.GetGameProgressResponseModel, route)));
    }

    public void SaveGameProgress(string id, GameProgress progress, Action<SetGameProgressResponseModel?>? callback) =>
        SaveGameProgress(id, progress.ToByteArray(), callback);

    /// <summary>Saves a snapshot's bytes (<see cref="GameProgress.ToByteArray"/>).</summary>
    public void SaveGameProgress(string id, byte[] progress, Action<SetGameProgressResponseModel?>? callback)
    {
        var route = _saveRoute ??= _progressSavingRequestProcessor + _setGameProgress;
        var request = _saveRequest ??= new SetGameProgressRequestModel();
        (request.Id, request.GameProgress) = (id, progress);
        Send(route, request, KorvaneJsonContext.Default.SetGameProgressRequestModel, id,
            text => callback.SafeInvoke(Parse(text, KorvaneJsonContext.Default.SetGameProgressResponseModel, route)));
        // The bytes are in the body now: the record holds none of them until the next save.
        request.GameProgress = null;
    }

    private string? _loadRoute, _saveRoute;
    private GetGameProgressRequestModel? _loadRequest;
    private SetGameProgressRequestModel? _saveRequest;
}
