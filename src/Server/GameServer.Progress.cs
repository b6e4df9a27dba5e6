/*
 * Stores and returns each account's progress snapshot as plain bytes, without parsing them, in the
 * account's own row. MapAccountPost authorizes the request first, which creates that row on first
 * contact, so the update has a row to change even for a new player.
 */
using SQLitePCL;
using ServerSharedCode;
using ServerSharedCode.ProgressSaving;

namespace Korvane.Server;

// The cloud copy of each account's progress snapshot.
public sealed partial class GameServer
{
    private void MapProgress(Accounts accounts)
    {
        // On the store's kept statements: the command layer made a command, its parameters, binder and reader each time.
        MapAccountPost(accounts, Route(ServerRoutes.ProgressSaving, ServerRoutes.GetGameProgress), Wire.GetGameProgressRequestModel, static request => request.Id, request =>
        {
            byte[]? bytes = null;
            using (var connection = Store.Open())
            {
                using var rows = Store.Query(connection, "SELECT progress FROM accounts WHERE id = ?1").Bind(1, request.Id!);
                // The blob is copied out while the row is still open, since SQLite's memory for it
                // ends with the statement. An account that has saved nothing gets null bytes,
                // still with IsSucceeded true.
                if (rows.Next() && !rows.IsNull(0))
                    bytes = rows.Blob(0).ToArray();
            }
            return Json(new GetGameProgressResponseModel { IsSucceeded = true, GameProgress = bytes }, Wire.GetGameProgressResponseModel);
        });

        MapAccountPost(accounts, Route(ServerRoutes.ProgressSaving, ServerRoutes.SetGameProgress), Wire.SetGameProgressRequestModel, static request => request.Id, request =>
        {
            // A missing or empty snapshot is not written: the stored one stays and the answer
            // carries IsSucceeded false.
            var saved = request.GameProgress is { Length: > 0 };
            if (saved)
            {
                using var connection = Store.Open();
                var update = Store.Statement(connection, "UPDATE accounts SET progress = ?1 WHERE id = ?2");
                ServerStore.Check(connection, raw.sqlite3_bind_blob(update, 1, request.GameProgress));
                ServerStore.Check(connection, raw.sqlite3_bind_text16(update, 2, request.Id.AsSpan()));
                ServerStore.Run(connection, update);
            }
            return Json(new SetGameProgressResponseModel { IsSucceeded = saved }, Wire.SetGameProgressResponseModel);
        });
    }
}
