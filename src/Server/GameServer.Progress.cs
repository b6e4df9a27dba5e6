using ServerSharedCode;
using ServerSharedCode.ProgressSaving;

namespace Korvane.Server;

// The cloud copy of each account's progress snapshot.
public sealed partial class GameServer
{
    private void MapProgress(Accounts accounts)
    {
        MapAccountPost(accounts, Route(ServerRoutes.ProgressSaving, ServerRoutes.GetGameProgress), Wire.GetGameProgressRequestModel, static request => request.Id, request =>
        {
            using var connection = Store.Open();
            var bytes = ServerStore.Scalar(connection, "SELECT progress FROM accounts WHERE id = $id", ("$id", request.Id)) as byte[];
            return Json(new GetGameProgressResponseModel { IsSucceeded = true, GameProgress = bytes }, Wire.GetGameProgressResponseModel);
        });

        MapAccountPost(accounts, Route(ServerRoutes.ProgressSaving, ServerRoutes.SetGameProgress), Wire.SetGameProgressRequestModel, static request => request.Id, request =>
        {
            var saved = request.GameProgress is { Length: > 0 };
            if (saved)
            {
                using var connection = Store.Open();
                ServerStore.Execute(connection, "UPDATE accounts SET progress = $p WHERE id = $id", ("$p", request.GameProgress), ("$id", request.Id));
            }
            return Json(new SetGameProgressResponseModel { IsSucceeded = saved }, Wire.SetGameProgressResponseModel);
        });
    }
}
