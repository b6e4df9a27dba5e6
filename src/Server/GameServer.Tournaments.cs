/*
 * Maps the tournament routes onto the Tournaments object, which decides each outcome, while the
 * handlers here turn its results into answers. The routes that change something use
 * MapAccountPost, which reads the body and authorizes the account before the handler runs. The
 * information route does these steps itself because it also serves callers without an account.
 */
using ServerSharedCode;
using ServerSharedCode.Tournaments;

namespace Korvane.Server;

// Tournament information, score reports, the booster and trophy charges.
public sealed partial class GameServer
{
    private void MapTournaments(Accounts accounts, Tournaments tournaments)
    {
        _app.MapPost(Route(ServerRoutes.Tournaments, ServerRoutes.GetTournamentsInfo), async context =>
        {
            var (request, refusal) = await ReadBody(context, Wire.GetTournamentInfoRequestModel).ConfigureAwait(false);
            if (request is null)
            {
                await refusal!.ExecuteAsync(context).ConfigureAwait(false);
                return;
            }
            // "-1" asks as nobody: the tournament without the player's own entry.
            string? id = null;
            // This test comes before Authorize, which would answer -1 with BadId and so a 400.
            // Every other id, a missing one included, must pass Authorize.
            if (request.Id != "-1")
            {
                var verdict = accounts.Authorize(context, request.Id);
                if (!Allowed(verdict))
                {
                    await Refusal(verdict).ExecuteAsync(context).ConfigureAwait(false);
                    return;
                }
                id = request.Id;
            }
            await Json(tournaments.Information(id), Wire.GetTournamentInfoResponseModel).ExecuteAsync(context).ConfigureAwait(false);
        });

        MapAccountPost(accounts, Route(ServerRoutes.Tournaments, ServerRoutes.SetTournamentScore), Wire.SetTournamentScoreRequestModel, static request => request.Id, request =>
        {
            // A late report for an ended tournament is answered too, so the client stops resending it.
            var taken = tournaments.ReportScore(request.Id!, request.TournamentId, request.CharacterId, request.Score);
            // Both answers have status 200; only the text, OK or closed, tells the client whether
            // the score was taken.
            return taken ? Answer.Ok : Answer.Closed;
        });

        MapAccountPost(accounts, Route(ServerRoutes.Tournaments, ServerRoutes.ActivateBooster), Wire.DoubleRewardRequestModel, static request => request.PlayerId, request =>
        {
            var data = tournaments.DoubleReward(request.PlayerId!, request.TournamentId);
            // Null means there was nothing to double and answers 409, which the client can tell
            // from a 400 or 401 refusal.
            var result = data is null
                ? Results.Conflict("no reward to double")
                : Json(new DoubleRewardResponseModel { TournamentPlayerData = data }, Wire.DoubleRewardResponseModel);
            return result;
        });

        MapAccountPost(accounts, Route(ServerRoutes.Tournaments, ServerRoutes.ChargeTrophies), Wire.ChargeTrophiesRequestModel, static request => request.Id, request =>
        {
            // The total is sent whatever the outcome of the charge.
            var (charged, total) = tournaments.ChargeTrophies(request.Id!, request.TrophiesCount);
            return Json(new ChargeTrophiesResponseModel { Result = charged, TotalTrophiesCount = total }, Wire.ChargeTrophiesResponseModel);
        });
    }
}
