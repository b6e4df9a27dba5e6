using System.Text;
using Microsoft.Data.Sqlite;
using SQLitePCL;
using ServerSharedCode.Tournaments;

namespace Korvane.Server;

/// <summary>
/// Tournaments roll on their own: one runs at a time; when it ends the next starts at the first request,
/// and the ended one is settled once, paying each player's trophies by league and place.
/// </summary>
internal sealed class Tournaments(ServerStore store, GameServerOptions options)
{
    private readonly Lock _rollLock = new();

    private sealed record Row(int Id, int ObjectiveId, DateTime Start, DateTime Finish);

    // The running tournament as last read: only this class starts and settles tournaments, and none
    // ends before it, so until its finish a request needs neither the settling nor the lookup.
    private Row? _running;

    /// <summary>The running tournament, started when none runs; ended ones are settled first.</summary>
    private Row Current(SqliteConnection connection, DateTime now)
    {
        lock (_rollLock)
        {
            if (_running is { } running && running.Start <= now && now < running.Finish)
                return running;
            return _running = ReadCurrent(connection, now);
        }
    }

    private Row ReadCurrent(SqliteConnection connection, DateTime now)
    {
        SettleEnded(connection, now);
        var row = Read(connection, "SELECT id, objective_id, start_ticks, finish_ticks FROM tournaments WHERE finish_ticks > $now ORDER BY id DESC LIMIT 1", now);
        if (row is not null)
            return row;
        var lastObjective = ServerStore.Scalar(connection, "SELECT objective_id FROM tournaments ORDER BY id DESC LIMIT 1") is long last ? (int)last : -1;
        var objective = (lastObjective + 1) % Math.Max(1, options.ObjectivesCount);
        ServerStore.Execute(connection, "INSERT INTO tournaments (objective_id, start_ticks, finish_ticks) VALUES ($o, $s, $f)",
            ("$o", objective), ("$s", now.Ticks), ("$f", (now + options.TournamentLength).Ticks));
        return Read(connection, "SELECT id, objective_id, start_ticks, finish_ticks FROM tournaments ORDER BY id DESC LIMIT 1", now)!;
    }

    private static Row? Read(SqliteConnection connection, string sql, DateTime now)
    {
        using var command = ServerStore.Command(connection, sql, ("$now", now.Ticks));
        using var reader = command.ExecuteReader();
        if (!reader.Read())
            return null;
        return new Row(reader.GetInt32(0), reader.GetInt32(1), new DateTime(reader.GetInt64(2), DateTimeKind.Utc), new DateTime(reader.GetInt64(3), DateTimeKind.Utc));
    }

    // The last ended tournament as last read, handed out again while the file holds the same.
    private Row? _previous;

    // The information's queries run on the store's kept statements: an ask makes no command, reader or parameters.
    private Row? Previous(SqliteConnection connection, DateTime now)
    {
        using var rows = store.Query(connection, "SELECT id, objective_id, start_ticks, finish_ticks FROM tournaments WHERE finish_ticks <= ?1 ORDER BY id DESC LIMIT 1")
            .Bind(1, now.Ticks);
        if (!rows.Next())
            return null;
        var (id, objective, start, finish) = (rows.Int(0), rows.Int(1), rows.Long(2), rows.Long(3));
        if (_previous is { } kept && kept.Id == id && kept.ObjectiveId == objective && kept.Start.Ticks == start && kept.Finish.Ticks == finish)
            return kept;
        return _previous = new Row(id, objective, new DateTime(start, DateTimeKind.Utc), new DateTime(finish, DateTimeKind.Utc));
    }

    private Row? ById(SqliteConnection connection, int id)
    {
        using var command = ServerStore.Command(connection, "SELECT id, objective_id, start_ticks, finish_ticks FROM tournaments WHERE id = $id", ("$id", id));
        using var reader = command.ExecuteReader();
        return reader.Read()
            ? new Row(reader.GetInt32(0), reader.GetInt32(1), new DateTime(reader.GetInt64(2), DateTimeKind.Utc), new DateTime(reader.GetInt64(3), DateTimeKind.Utc))
            : null;
    }

    public GetTournamentInfoResponseModel Information(string? accountId)
    {
        var now = options.UtcNow();
        using var connection = store.Open();
        var current = Current(connection, now);
        var previous = Previous(connection, now);
        // A client accepts its first answer only with a previous record: before any tournament ended it
        // gets an empty one, ended when the running one began, that nobody played.
        var response = new GetTournamentInfoResponseModel
        {
            CurrentTournament = PlayerData(connection, current, accountId, now),
            PreviousTournament = previous is null
                ? new TournamentPlayerData(0, current.ObjectiveId, current.Start, TournamentRules.LeagueThresholds, [], -1, 0, 0, false)
                : PlayerData(connection, previous, accountId, now),
            LeagueRewards = TournamentRules.LeagueRewards,
            TopResultData = [0, 0],
        };
        if (Accounts.IsValidId(accountId))
        {
            using var rows = store.Query(connection, "SELECT trophies, top_place, top_league FROM accounts WHERE id = ?1").Bind(1, accountId);
            if (rows.Next())
            {
                response.TotalTrophies = rows.Int(0);
                response.TopResultData = [rows.Int(1), rows.Int(2)];
            }
        }
        return response;
    }

    /// <summary>Keeps the higher of the stored and the reported score; a report for a tournament that is not running is ignored.</summary>
    public bool ReportScore(string accountId, int tournamentId, byte characterId, short score)
    {
        var now = options.UtcNow();
        using var connection = store.Open();
        if (Current(connection, now).Id != tournamentId)
            return false;
        var clamped = Math.Clamp((int)score, 0, short.MaxValue);
        var upsert = store.Statement(connection, """
            INSERT INTO entries (tournament_id, account_id, character_id, score) VALUES (?1, ?2, ?3, ?4)
            ON CONFLICT (tournament_id, account_id) DO UPDATE SET
                score = MAX(score, excluded.score), character_id = excluded.character_id
            """);
        ServerStore.Check(connection, raw.sqlite3_bind_int(upsert, 1, tournamentId));
        ServerStore.Check(connection, raw.sqlite3_bind_text16(upsert, 2, accountId.AsSpan()));
        ServerStore.Check(connection, raw.sqlite3_bind_int(upsert, 3, characterId));
        ServerStore.Check(connection, raw.sqlite3_bind_int(upsert, 4, clamped));
        ServerStore.Run(connection, upsert);
        return true;
    }

    /// <summary>Doubles the reward of an ended tournament once; null when the player has no reward there.</summary>
    public TournamentPlayerData? DoubleReward(string accountId, int tournamentId)
    {
        var now = options.UtcNow();
        using var connection = store.Open();
        Current(connection, now);
        var row = ById(connection, tournamentId);
        if (row is null || row.Finish > now)
            return null;
        // One statement both checks and sets the booster, so two requests cannot double it twice; the
        // entry and the balance change together, so a crash cannot keep one without the other.
        var doubled = ServerStore.InTransaction(connection, () =>
        {
            var reward = ServerStore.Scalar(connection, """
                UPDATE entries SET booster = 1, reward = reward * 2
                WHERE tournament_id = $t AND account_id = $a AND booster = 0 AND reward > 0 RETURNING reward / 2
                """, ("$t", tournamentId), ("$a", accountId));
            if (reward is not long trophies)
                return false;
            ServerStore.Execute(connection, "UPDATE accounts SET trophies = trophies + $r WHERE id = $a", ("$r", trophies), ("$a", accountId));
            return true;
        });
        return doubled ? PlayerData(connection, row, accountId, now) : null;
    }

    /// <summary>Spends trophies when the balance holds them; the answer carries the balance after the request.</summary>
    public (bool Result, int Total) ChargeTrophies(string accountId, int count)
    {
        using var connection = store.Open();
        var charged = count >= 0 && ServerStore.Command(connection, "UPDATE accounts SET trophies = trophies - $c WHERE id = $a AND trophies >= $c",
            ("$c", count), ("$a", accountId)).ExecuteNonQuery() == 1;
        var total = ServerStore.Scalar(connection, "SELECT trophies FROM accounts WHERE id = $a", ("$a", accountId)) is long t ? (int)t : 0;
        return (charged, total);
    }

    private TournamentPlayerData PlayerData(SqliteConnection connection, Row row, string? accountId, DateTime now)
    {
        var (results, playerIndex) = Results(connection, row, accountId, now);
        var data = new TournamentPlayerData(row.Id, row.ObjectiveId, row.Finish, TournamentRules.LeagueThresholds, [.. results], playerIndex,
            0, 0, false);
        if (playerIndex >= 0)
        {
            data.PlayerPosition = TournamentRules.PositionInLeague(results, playerIndex);
            // A player was found, so the asker has an id.
            using var rows = store.Query(connection, "SELECT reward, booster FROM entries WHERE tournament_id = ?1 AND account_id = ?2")
                .Bind(1, row.Id).Bind(2, accountId!);
            if (rows.Next() && row.Finish <= now)
            {
                data.PlayerReward = rows.Int(0);
                data.HasBooster = rows.Int(1) != 0;
            }
        }
        return data;
    }

    /// <summary>Rivals and players, best first; the player's index, or -1 when the player has no score there.</summary>
    private (List<TournamentPlayerResult> Results, int PlayerIndex) Results(SqliteConnection connection, Row row, string? accountId, DateTime now)
    {
        var length = (row.Finish - row.Start).TotalSeconds;
        var results = TournamentRules.Rivals(row.Id, length <= 0 ? 1 : (now - row.Start).TotalSeconds / length);
        TournamentPlayerResult? player = null;
        using (var rows = store.Query(connection, """
            SELECT e.account_id, a.username, e.character_id, e.score FROM entries e JOIN accounts a ON a.id = e.account_id
            WHERE e.tournament_id = ?1
            """).Bind(1, row.Id))
        {
            while (rows.Next())
            {
                var name = rows.Utf8(1);
                var result = new TournamentPlayerResult
                {
                    Username = name.Length > 0 ? Encoding.UTF8.GetString(name) : "Player",
                    CharacterId = (byte)rows.Int(2),
                    Score = (short)rows.Int(3),
                };
                results.Add(result);
                if (accountId is not null && IsText(rows.Utf8(0), accountId))
                    player = result;
            }
        }
        // Stable: an equal score keeps the earlier entry (rivals first) ahead.
        TournamentRules.SortBestFirst(results);
        return (results, player is null ? -1 : results.IndexOf(player));
    }

    /// <summary>Whether stored UTF-8 reads back as the text, as the driver's own reading would give it, without making that text.</summary>
    private static bool IsText(ReadOnlySpan<byte> stored, string text)
    {
        if (stored.Length > 512)
            return Encoding.UTF8.GetString(stored) == text;
        Span<char> chars = stackalloc char[stored.Length];
        var length = Encoding.UTF8.GetChars(stored, chars);
        return chars[..length].SequenceEqual(text);
    }

    private void SettleEnded(SqliteConnection connection, DateTime now)
    {
        var ended = new List<Row>();
        using (var command = ServerStore.Command(connection, "SELECT id, objective_id, start_ticks, finish_ticks FROM tournaments WHERE settled = 0 AND finish_ticks <= $now", ("$now", now.Ticks)))
        using (var reader = command.ExecuteReader())
        {
            while (reader.Read())
                ended.Add(new Row(reader.GetInt32(0), reader.GetInt32(1), new DateTime(reader.GetInt64(2), DateTimeKind.Utc), new DateTime(reader.GetInt64(3), DateTimeKind.Utc)));
        }
        foreach (var row in ended)
        {
            ServerStore.InTransaction(connection, () =>
            {
                var accounts = new List<string>();
                using (var command = ServerStore.Command(connection, "SELECT account_id FROM entries WHERE tournament_id = $t", ("$t", row.Id)))
                using (var reader = command.ExecuteReader())
                {
                    while (reader.Read())
                        accounts.Add(reader.GetString(0));
                }
                foreach (var account in accounts)
                {
                    var (results, index) = Results(connection, row, account, row.Finish);
                    if (index < 0)
                        continue;
                    var league = TournamentRules.League(results[index].Score);
                    var position = TournamentRules.PositionInLeague(results, index);
                    var reward = TournamentRules.Reward(league, position);
                    ServerStore.Execute(connection, "UPDATE entries SET reward = $r, position = $p, league = $l WHERE tournament_id = $t AND account_id = $a",
                        ("$r", reward), ("$p", position), ("$l", league), ("$t", row.Id), ("$a", account));
                    ServerStore.Execute(connection, """
                        UPDATE accounts SET trophies = trophies + $r,
                            top_place = CASE WHEN $l > top_league OR ($l = top_league AND (top_place = 0 OR $p < top_place)) THEN $p ELSE top_place END,
                            top_league = MAX(top_league, $l)
                        WHERE id = $a
                        """, ("$r", reward), ("$l", league), ("$p", position), ("$a", account));
                }
                ServerStore.Execute(connection, "UPDATE tournaments SET settled = 1 WHERE id = $t", ("$t", row.Id));
                return true;
            });
        }
    }
}
