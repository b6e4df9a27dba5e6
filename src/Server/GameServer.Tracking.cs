using ServerSharedCode;
using ServerSharedCode.Tracking;

namespace Korvane.Server;

// Display names, the version check and the route check.
public sealed partial class GameServer
{
    public const int MaxUsernameLength = 32;

    /// <summary>The route check's answer: not an address, so clients keep the server they know.</summary>
    public const string NoReroute = "none";

    private void MapTracking(Accounts accounts)
    {
        _app.MapPost(Route(ServerRoutes.Tracking, ServerRoutes.SetUsername), async context =>
        {
            var request = await ReadBody(context, Wire.SetUsernameRequestModel).ConfigureAwait(false);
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
            var name = CleanName(request.Username);
            using (var connection = Store.Open())
                ServerStore.Execute(connection, "UPDATE accounts SET username = $n WHERE id = $id", ("$n", name), ("$id", request.Id));
            await Results.Text("OK").ExecuteAsync(context).ConfigureAwait(false);
        });

        _app.MapPost(Route(ServerRoutes.Tracking, ServerRoutes.CheckVersion), async context =>
        {
            var request = await ReadBody(context, Wire.CheckVersionRequestModel).ConfigureAwait(false);
            var result = request is null ? Results.BadRequest() : Json(new CheckVersionResponseModel { ImageURL = "" }, Wire.CheckVersionResponseModel);
            await result.ExecuteAsync(context).ConfigureAwait(false);
        });

        _app.MapGet(Route(ServerRoutes.Tracking, ServerRoutes.GetReroute), () => Results.Text(NoReroute));
    }

    /// <summary>Names show on other players' leaderboards: no control characters, trimmed, bounded.</summary>
    private static string CleanName(string? name)
    {
        var kept = new string((name ?? "").Where(c => !char.IsControl(c)).ToArray()).Trim();
        return kept.Length > MaxUsernameLength ? kept[..MaxUsernameLength] : kept;
    }
}
