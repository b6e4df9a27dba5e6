/*
 * Keeps one best score per account and world, and ranks a player among the friends named in the
 * request. Both routes go through MapAccountPost, so the body is checked and the token accepted
 * before a handler touches the store. The table is built anew for each request, from the player's
 * score as sent and the friends' scores as stored.
 */
using ServerSharedCode;
using ServerSharedCode.Highscores;

namespace Korvane.Server;

// Highscores per world, and a friends' table.
public sealed partial class GameServer
{
    private void MapHighscores(Accounts accounts)
    {
        MapAccountPost(accounts, Route(ServerRoutes.Highscores, ServerRoutes.SetHighscore), Wire.SetHighscoreRequestModel, static request => request.Id, static request => !(string.IsNullOrEmpty(request.WorldName) || request.WorldName.Length > 32), request =>
        {
            using var connection = Store.Open();
            // MAX keeps the better score and RETURNING gives the row as it now stands: with 120
            // stored, a report of 90 answers 120. A negative report counts as 0.
            var kept = ServerStore.Scalar(connection, """
                INSERT INTO highscores (account_id, world, score) VALUES ($a, $w, $s)
                ON CONFLICT (account_id, world) DO UPDATE SET score = MAX(score, excluded.score) RETURNING score
                """, ("$a", request.Id), ("$w", request.WorldName), ("$s", Math.Max(0, request.Highscore)));
            return Json(new SetHighscoreResponseModel { SetValue = kept is long v ? (int)v : 0, WorldName = request.WorldName }, Wire.SetHighscoreResponseModel);
        });

        MapAccountPost(accounts, Route(ServerRoutes.Highscores, ServerRoutes.GetHighscores), Wire.GetFacebookFriendsHighscoresRequestModel, static request => request.Id, static request => !(request.FriendsIds is { Count: > 500 }), request =>
        {
            var table = new List<HighscoreTableRecord> { new() { Id = request.Id, Highscore = request.Highscore } };
            using (var connection = Store.Open())
            {
                foreach (var friend in request.FriendsIds ?? [])
                {
                    // The player is already in the table with the score just sent.
                    if (friend == request.Id)
                        continue;
                    // A friend without a score in this world is left out.
                    if (ServerStore.Scalar(connection, "SELECT score FROM highscores WHERE account_id = $a AND world = $w", ("$a", friend), ("$w", request.WorldName)) is long score)
                        table.Add(new HighscoreTableRecord { Id = friend, Highscore = (int)score });
                }
            }
            table.Sort((a, b) => b.Highscore.CompareTo(a.Highscore));
            // Positions count from 1: a player with 50 between friends with 80 and 30 is second.
            var response = new GetFacebookFriendsHighscoresResponseModel
            {
                FriendsHighscores = table,
                PlayerPosition = table.FindIndex(r => r.Id == request.Id) + 1,
                PlayerHighscore = request.Highscore,
                WorldName = request.WorldName,
            };
            return Json(response, Wire.GetFacebookFriendsHighscoresResponseModel);
        });
    }
}
