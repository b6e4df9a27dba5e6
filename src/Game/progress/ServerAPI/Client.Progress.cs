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
        var route = _progressSavingRequestProcessor + _getGameProgress;
        Send(route, new GetGameProgressRequestModel { Id = id }, KorvaneJsonContext.Default.GetGameProgressRequestModel, id,
            text => callback.SafeInvoke(Parse(text, KorvaneJsonContext.Default.GetGameProgressResponseModel, route)));
    }

    public void SaveGameProgress(string id, GameProgress progress, Action<SetGameProgressResponseModel?>? callback) =>
        SaveGameProgress(id, progress.ToByteArray(), callback);

    /// <summary>Saves a snapshot's bytes (<see cref="GameProgress.ToByteArray"/>).</summary>
    public void SaveGameProgress(string id, byte[] progress, Action<SetGameProgressResponseModel?>? callback)
    {
        var route = _progressSavingRequestProcessor + _setGameProgress;
        var request = new SetGameProgressRequestModel { Id = id, GameProgress = progress };
        Send(route, request, KorvaneJsonContext.Default.SetGameProgressRequestModel, id,
            text => callback.SafeInvoke(Parse(text, KorvaneJsonContext.Default.SetGameProgressResponseModel, route)));
    }
}
