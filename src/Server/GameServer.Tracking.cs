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
        MapAccountPost(accounts, Route(ServerRoutes.Tracking, ServerRoutes.SetUsername), Wire.SetUsernameRequestModel, static request => request.Id, request =>
        {
            var name = CleanName(request.Username);
            using (var connection = Store.Open())
                ServerStore.Execute(connection, "UPDATE accounts SET username = $n WHERE id = $id", ("$n", name), ("$id", request.Id));
            return Answer.Ok;
        });

        _app.MapPost(Route(ServerRoutes.Tracking, ServerRoutes.CheckVersion), async context =>
        {
            var (request, refusal) = await ReadBody(context, Wire.CheckVersionRequestModel).ConfigureAwait(false);
            var result = request is null ? refusal! : Json(new CheckVersionResponseModel { ImageURL = "" }, Wire.CheckVersionResponseModel);
            await result.ExecuteAsync(context).ConfigureAwait(false);
        });

        // A handler on the context, as every route here: a delegate with its own parameters would have its
        // request binding compiled from expression trees at the first request.
        _app.MapGet(Route(ServerRoutes.Tracking, ServerRoutes.GetReroute), context => Answer.NoReroute.ExecuteAsync(context));
    }

    /// <summary>Names show on other players' leaderboards: no control characters, trimmed, bounded.</summary>
    private static string CleanName(string? name)
    {
        var kept = new string((name ?? "").Where(c => !char.IsControl(c)).ToArray()).Trim();
        return kept.Length > MaxUsernameLength ? kept[..MaxUsernameLength] : kept;
    }
}
