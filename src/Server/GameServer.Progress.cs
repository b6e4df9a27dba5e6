using ServerSharedCode;
using ServerSharedCode.ProgressSaving;

namespace Korvane.Server;

// The cloud copy of each account's progress snapshot.
public sealed partial class GameServer
{
    private void MapProgress(Accounts accounts)
    {
        _app.MapPost(Route(ServerRoutes.ProgressSaving, ServerRoutes.GetGameProgress), async context =>
        {
            var request = await ReadBody(context, Wire.GetGameProgressRequestModel).ConfigureAwait(false);
            if (request is null)
            {
                await Results.BadRequest().ExecuteAsync(context).ConfigureAwait(false);
                return;
            }
            var verdict = accounts.Authorize(context, request.Id);
            if (!Allowed(verdict))
            {
                await Refusal(verdict).ExecuteAsync(context).ConfigureAwait(false);
                return;
            }
            using var connection = Store.Open();
            var bytes = ServerStore.Scalar(connection, "SELECT progress FROM accounts WHERE id = $id", ("$id", request.Id)) as byte[];
            await Json(new GetGameProgressResponseModel { IsSucceeded = true, GameProgress = bytes }, Wire.GetGameProgressResponseModel)
                .ExecuteAsync(context).ConfigureAwait(false);
        });

        _app.MapPost(Route(ServerRoutes.ProgressSaving, ServerRoutes.SetGameProgress), async context =>
        {
            var request = await ReadBody(context, Wire.SetGameProgressRequestModel).ConfigureAwait(false);
            if (request is null)
            {
                await Results.BadRequest().ExecuteAsync(context).ConfigureAwait(false);
                return;
            }
            var verdict = accounts.Authorize(context, request.Id);
            if (!Allowed(verdict))
            {
                await Refusal(verdict).ExecuteAsync(context).ConfigureAwait(false);
                return;
            }
            var saved = request.GameProgress is { Length: > 0 };
            if (saved)
            {
                using var connection = Store.Open();
                ServerStore.Execute(connection, "UPDATE accounts SET progress = $p WHERE id = $id", ("$p", request.GameProgress), ("$id", request.Id));
            }
            await Json(new SetGameProgressResponseModel { IsSucceeded = saved }, Wire.SetGameProgressResponseModel).ExecuteAsync(context).ConfigureAwait(false);
        });
    }
}
