using Korvane.Server;
using Microsoft.Data.Sqlite;

namespace Korvane.Game.Tests.Progress;

public sealed class TournamentInformationTests : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "korvane-tournaments-" + Guid.NewGuid().ToString("N"));
    private DateTime _now = new(2030, 5, 1, 12, 0, 0, DateTimeKind.Utc);

    public void Dispose()
    {
        SqliteConnection.ClearAllPools();
        if (Directory.Exists(_folder))
            Directory.Delete(_folder, recursive: true);
    }

    // Several players in one tournament, each asking more than once (the store's statements and the
    // last ended tournament are kept between asks): every asker finds their own entry, names and
    // scores stay with their accounts, and the ended tournament answers each with their own reward.
    [Fact]
    public void Each_asker_finds_their_own_entry_among_the_players_before_and_after_the_end()
    {
        var store = new ServerStore(_folder, syncEveryCommit: false);
        var tournaments = new Tournaments(store, new GameServerOptions { TournamentLength = TimeSpan.FromHours(1), UtcNow = () => _now });
        (string Id, string Name, short Score)[] players = [("a-1", "Zoë", 40), ("b-2", "", 900), ("c-3", "Ann", 7)];
        using (var connection = store.Open())
            foreach (var (id, name, _) in players)
                ServerStore.Execute(connection, "INSERT INTO accounts (id, secret_hash, username) VALUES ($i, x'00', $n)", ("$i", id), ("$n", name));
        var running = tournaments.Information(null).CurrentTournament!.TournamentId;
        foreach (var (id, _, score) in players)
            Assert.True(tournaments.ReportScore(id, running, 2, score));

        for (var ask = 0; ask < 2; ask++)
            foreach (var (id, name, score) in players)
            {
                var current = tournaments.Information(id).CurrentTournament!;
                var own = current.Results[current.PlayerIndex];
                Assert.Equal((name.Length > 0 ? name : "Player", score), (own.Username, own.Score));
                foreach (var (_, otherName, otherScore) in players)
                    Assert.Contains(current.Results, r => r.Score == otherScore && r.Username == (otherName.Length > 0 ? otherName : "Player"));
            }
        Assert.Equal(-1, tournaments.Information("nobody").CurrentTournament!.PlayerIndex);

        _now += TimeSpan.FromHours(2);
        for (var ask = 0; ask < 2; ask++)
            foreach (var (id, _, score) in players)
            {
                var previous = tournaments.Information(id).PreviousTournament!;
                Assert.Equal((running, score), (previous.TournamentId, previous.Results[previous.PlayerIndex].Score));
                using var connection = store.Open();
                Assert.Equal(ServerStore.Scalar(connection, "SELECT reward FROM entries WHERE account_id = $a", ("$a", id)), (long)previous.PlayerReward);
            }
        // The next ended tournament is read as it is, not the one kept from the last ask.
        var second = tournaments.Information(players[0].Id).CurrentTournament!.TournamentId;
        _now += TimeSpan.FromHours(2);
        Assert.Equal(second, tournaments.Information(players[0].Id).PreviousTournament!.TournamentId);
        store.Close();
    }
}
