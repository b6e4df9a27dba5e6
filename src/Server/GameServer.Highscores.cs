using ServerSharedCode;
using ServerSharedCode.Highscores;

namespace Korvane.Server;

// Highscores per world, and a friends' table.
public sealed partial class GameServer
{
    private void MapHighscores(Accounts accounts)
    {
        _app.MapPost(Route(ServerRoutes.Highscores, ServerRoutes.SetHighscore), async context =>
        {
            var request = await ReadBody(context, Wire.SetHighscoreRequestModel).ConfigureAwait(false);
            if (request is null || string.IsNullOrEmpty(request.WorldName) || request.WorldName.Length > 32)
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
            var kept = ServerStore.Scalar(connection, """
                INSERT INTO highscores (account_id, world, score) VALUES ($a, $w, $s)
                ON CONFLICT (account_id, world) DO UPDATE SET score = MAX(score, excluded.score) RETURNING score
                """, ("$a", request.Id), ("$w", request.WorldName), ("$s", Math.Max(0, request.Highscore)));
            await Json(new SetHighscoreResponseModel { SetValue = kept is long v ? (int)v : 0, WorldName = request.WorldName }, Wire.SetHighscoreResponseModel)
                .ExecuteAsync(context).ConfigureAwait(false);
        });

        _app.MapPost(Route(ServerRoutes.Highscores, ServerRoutes.GetHighscores), async context =>
        {
            var request = await ReadBody(context, Wire.GetFacebookFriendsHighscoresRequestModel).ConfigureAwait(false);
            if (request is null || request.FriendsIds is { Count: > 500 })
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
            var table = new List<HighscoreTableRecord> { new() { Id = request.Id, Highscore = request.Highscore } };
            using (var connection = Store.Open())
            {
                foreach (var friend in request.FriendsIds ?? [])
                {
                    if (friend == request.Id)
                        continue;
                    if (ServerStore.Scalar(connection, "SELECT score FROM highscores WHERE account_id = $a AND world = $w", ("$a", friend), ("$w", request.WorldName)) is long score)
                        table.Add(new HighscoreTableRecord { Id = friend, Highscore = (int)score });
                }
            }
            table.Sort((a, b) => b.Highscore.CompareTo(a.Highscore));
            var response = new GetFacebookFriendsHighscoresResponseModel
            {
                FriendsHighscores = table,
                PlayerPosition = table.FindIndex(r => r.Id == request.Id) + 1,
                PlayerHighscore = request.Highscore,
                WorldName = request.WorldName,
            };
            await Json(response, Wire.GetFacebookFriendsHighscoresResponseModel).ExecuteAsync(context).ConfigureAwait(false);
        });
    }
}
