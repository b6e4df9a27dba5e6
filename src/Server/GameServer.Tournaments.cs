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
            var request = await ReadBody(context, Wire.GetTournamentInfoRequestModel).ConfigureAwait(false);
            if (request is null)
            {
                await Results.BadRequest().ExecuteAsync(context).ConfigureAwait(false);
                return;
            }
            // "-1" asks as nobody: the tournament without the player's own entry.
            string? id = null;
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

        _app.MapPost(Route(ServerRoutes.Tournaments, ServerRoutes.SetTournamentScore), async context =>
        {
            var request = await ReadBody(context, Wire.SetTournamentScoreRequestModel).ConfigureAwait(false);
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
            // A late report for an ended tournament is answered too, so the client stops resending it.
            var taken = tournaments.ReportScore(request.Id!, request.TournamentId, request.CharacterId, request.Score);
            await Results.Text(taken ? "OK" : "closed").ExecuteAsync(context).ConfigureAwait(false);
        });

        _app.MapPost(Route(ServerRoutes.Tournaments, ServerRoutes.ActivateBooster), async context =>
        {
            var request = await ReadBody(context, Wire.DoubleRewardRequestModel).ConfigureAwait(false);
            if (request is null)
            {
                await Results.BadRequest().ExecuteAsync(context).ConfigureAwait(false);
                return;
            }
            var verdict = accounts.Authorize(context, request.PlayerId);
            if (!Allowed(verdict))
            {
                await Refusal(verdict).ExecuteAsync(context).ConfigureAwait(false);
                return;
            }
            var data = tournaments.DoubleReward(request.PlayerId!, request.TournamentId);
            var result = data is null
                ? Results.Conflict("no reward to double")
                : Json(new DoubleRewardResponseModel { TournamentPlayerData = data }, Wire.DoubleRewardResponseModel);
            await result.ExecuteAsync(context).ConfigureAwait(false);
        });

        _app.MapPost(Route(ServerRoutes.Tournaments, ServerRoutes.ChargeTrophies), async context =>
        {
            var request = await ReadBody(context, Wire.ChargeTrophiesRequestModel).ConfigureAwait(false);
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
            var (charged, total) = tournaments.ChargeTrophies(request.Id!, request.TrophiesCount);
            await Json(new ChargeTrophiesResponseModel { Result = charged, TotalTrophiesCount = total }, Wire.ChargeTrophiesResponseModel)
                .ExecuteAsync(context).ConfigureAwait(false);
        });
    }
}
