/*
 * Runs the tournament manager against a game server on loopback and compares what it reports,
 * stores and pays. EndFirstTournament prepares a past tournament, StartManager waits until the
 * manager has its data, and Run produces score that the manager gathers into reports. Two clocks
 * matter: tests move the server's through _host.Now, while the manager reads the device clock, so
 * ending a tournament takes a change on both sides. Server answers arrive through callbacks, and
 * Ask and Until let the host run until they are there.
 */
using Korvane.Engine;
using Korvane.Game.Tests.Progress;
using Korvane.Objectives.Tournaments;
using ServerSharedCode.Tournaments;

namespace Korvane.Game.Tests.Objectives;

/// <summary>The tournament manager against our real game server on loopback, with the server's clock in the test's hands.</summary>
public sealed class TournamentManagerTests : IDisposable
{
    private readonly ServerHost _host = new();
    private readonly List<(int Tournament, short Score)> _reports = [];
    /// <summary>
    /// Kept in a field because the event is static: Dispose needs the same delegate to detach it,
    /// or later tests would still add to this list.
    /// </summary>
    private readonly Action<int, short> _onReported;

    public TournamentManagerTests()
    {
        // The client judges the end of a tournament by the device clock: the server's runs beside it.
#pragma warning disable RS0030
        _host.Now = DateTime.UtcNow;
#pragma warning restore RS0030
        // Every tournament runs the distance objective, one point per point of distance.
        _host.Options.ObjectivesCount = 1;
        _host.Verify();
        TournamentManager.ScoreReported += _onReported = (t, s) => _reports.Add((t, s));
    }

    public void Dispose()
    {
        TournamentManager.ScoreReported -= _onReported;
        _host.Dispose();
    }

    private GetTournamentInfoResponseModel Info() =>
        _host.Ask<GetTournamentInfoResponseModel?>(done => ServerHost.Client.GetTournamentsInformation(false, done))!;

    /// <summary>A first tournament that has ended, so the server has a previous one to send.</summary>
    private void EndFirstTournament(short score = 0)
    {
        var first = Info().CurrentTournament!;
        // A score of 0 sends nothing, so the player has no result in that tournament.
        if (score > 0)
            Assert.True(_host.Ask<bool>(done => ServerHost.Client.SetTournamentScore(first.TournamentId, 0, score, done)));
        // Two hours carry the server past the end of the tournament; the device clock stays where
        // it is.
        _host.Now += TimeSpan.FromHours(2);
    }

    /// <summary>
    /// Returns once the manager holds a current tournament, so tests may read its data straight
    /// away.
    /// </summary>
    private TournamentManager StartManager()
    {
        var manager = new SceneObject("Tournaments").AddComponent<TournamentManager>();
        _host.Until(() => manager.CurrentTournamentData is not null);
        return manager;
    }

    /// <summary>
    /// Each step of the score is one point of distance. Going back to 0 takes nothing away from the
    /// tournament score, so Run(3) followed by Run(2) leaves 5.
    /// </summary>
    private static void Run(int points)
    {
        for (var i = 1; i <= points; i++)
            GameController.RoundScore.Value = i;
        GameController.RoundScore.Value = 0;
    }

    /// <summary>
    /// Gives -1 when the player is not among the results, which keeps that case apart from a real
    /// score of 0.
    /// </summary>
    private short ServerScore()
    {
        var current = Info().CurrentTournament!;
        return current.PlayerIndex < 0 ? (short)-1 : current.Results[current.PlayerIndex].Score;
    }

    [Fact]
    public void Achievements_in_one_period_go_to_the_server_as_one_report_of_the_whole_score()
    {
        EndFirstTournament();
        var manager = StartManager();
        Assert.NotNull(GameData.Tournaments.Previous);

        Run(3);
        Assert.True(manager.HasNewData);
        _host.Until(() => _reports.Count == 1);
        Run(2);
        // Sixty frames after the new points there must still be one report, because the sending
        // period has not passed.
        _host.Game.Step(60);
        Assert.Single(_reports);
        _host.Until(() => _reports.Count == 2);

        // The second report carries 5, the whole score, and not the 2 points added since the
        // first.
        Assert.Equal([(manager.CurrentTournamentData!.TournamentId, (short)3), (manager.CurrentTournamentData.TournamentId, (short)5)], _reports);
        Assert.Equal(5, ServerScore());
        Assert.False(GameData.Tournaments.HasNewData);
    }

    [Fact]
    public void A_score_past_the_wire_range_is_reported_as_the_most_it_can_carry()
    {
        EndFirstTournament();
        StartManager();
        // One more point gives 40001, beyond the 32767 a short can hold. A plain unchecked cast
        // would wrap it to -25535, so the value has to be capped before it is sent.
        GameData.Tournaments.LocalScore = 40000;

        Run(1);
        _host.Until(() => _reports.Count == 1);

        Assert.Equal(short.MaxValue, _reports[0].Score);
        Assert.Equal(short.MaxValue, ServerScore());
    }

    [Fact]
    public void A_tournament_this_device_did_not_count_starts_from_the_server_result_and_the_same_one_keeps_the_local_score()
    {
        EndFirstTournament();
        var current = Info().CurrentTournament!;
        Assert.True(_host.Ask<bool>(done => ServerHost.Client.SetTournamentScore(current.TournamentId, 0, 12, done)));
        // This 99 belongs to no tournament the device has joined, so the server's 12 must replace
        // it on joining.
        GameData.Tournaments.LocalScore = 99;

        var manager = StartManager();
        Assert.Equal(12, (int)GameData.Tournaments.LocalScore);

        Run(4);
        // Asks the server again before the new points have been reported. It may still answer 12
        // for the same tournament, and the local 16 has to survive that.
        manager.TryToUpdateCurrentTournamentData(true);
        _host.Game.Step(30);
        _host.Until(() => _reports.Count == 1);
        Assert.Equal(16, (int)GameData.Tournaments.LocalScore);
    }

    [Fact]
    public void The_end_of_a_tournament_drops_both_records_and_fetches_the_next_which_pays_the_previous()
    {
        EndFirstTournament();
        var manager = StartManager();
        var first = manager.CurrentTournamentData!.TournamentId;
        Run(40);
        _host.Until(() => _reports.Count == 1);
        var updates = 0;
        Action onUpdated = () => updates++;
        TournamentManager.DataUpdated += onUpdated;
        try
        {
            _host.Now += TimeSpan.FromHours(2);
            // Copies the stored record with its finish one second in the past, because moving the
            // server's clock alone doesn't end the tournament for the client.
            GameData.Tournaments.Current = GameData.Tournaments.Current is { } stored
                ? new TournamentPlayerData(stored.TournamentId, stored.ObjectiveId, DateTime.UtcNow.AddSeconds(-1), stored.LeagueThresholds, stored.Results, stored.PlayerIndex, stored.PlayerPosition, stored.PlayerReward, stored.HasBooster)
                : null;
            // A second manager starts from the expired record, as after a restart, and must end up
            // with a tournament of another id.
            var restarted = new SceneObject("Tournaments2").AddComponent<TournamentManager>();
            _host.Until(() => restarted.CurrentTournamentData is { } next && next.TournamentId != first);
        }
        finally
        {
            TournamentManager.DataUpdated -= onUpdated;
        }

        var previous = GameData.Tournaments.Previous!;
        Assert.Equal(first, previous.TournamentId);
        Assert.True(previous.PlayerReward > 0);
        // The trophies equal the reward exactly, so it was paid once, and the local score starts
        // again from 0.
        Assert.Equal(previous.PlayerReward, (int)GameData.Resources.Trophies.Value);
        Assert.Equal(0, (int)GameData.Tournaments.LocalScore);
        Assert.True(updates >= 2);

        var doubled = _host.Ask<bool>(done => manager.TryToDoubleReward(done));
        Assert.True(doubled);
        Assert.True(GameData.Tournaments.Previous!.HasBooster);
        // The first request set the booster on the previous record, so a second one for the same
        // reward is refused.
        Assert.False(_host.Ask<bool>(done => manager.TryToDoubleReward(done)));
    }

    [Fact]
    public void A_fresh_servers_first_answer_is_taken_at_once_with_its_empty_previous_record()
    {
        var start = _host.Game.Runtime.Clock.FrameCount;
        var manager = StartManager();

        // Sooner than the first retry would have come.
        Assert.True(_host.Game.Runtime.Clock.FrameCount - start < 60 * (2 + TournamentManager.FullDataResendPeriod));
        Assert.Equal(Info().CurrentTournament!.TournamentId, manager.CurrentTournamentData!.TournamentId);
        // No tournament was ended beforehand. The previous record is present but has no results,
        // and that must count as a full answer.
        Assert.Empty(GameData.Tournaments.Previous!.Results);
    }

    [Fact]
    public void A_server_that_sends_no_previous_tournament_is_asked_a_few_times_then_joined()
    {
#pragma warning disable RS0030
        // The finish lies an hour ahead, or the device clock would treat the scripted tournament
        // as over.
        var finish = DateTime.UtcNow.AddHours(1).ToString("yyyy-MM-ddTHH:mm:ss", System.Globalization.CultureInfo.InvariantCulture);
#pragma warning restore RS0030
        // Replies to the reroute request with a plain word and to other requests with a current
        // tournament but no previous one.
        var scripted = new ScriptedTransport
        {
            Answer = url => new Korvane.Engine.HttpExchange(null, url.EndsWith("/reroute", StringComparison.Ordinal) ? "none"
                : $$"""{"CurrentTournament":{"TournamentId":5,"ObjectiveId":0,"FinishDateTime":"{{finish}}","LeagueThresholds":[0,10,30,60],"Results":[],"PlayerIndex":-1},"TotalTrophies":0}"""),
        };
        Http.Transport = scripted;
        var manager = new SceneObject("Tournaments").AddComponent<TournamentManager>();
        // After 480 frames the incomplete answer must still be held back. Later it is accepted,
        // with the previous record left null.
        _host.Game.Step(60 * 8);
        Assert.Null(manager.CurrentTournamentData);

        _host.Until(() => manager.CurrentTournamentData is not null);

        Assert.Null(GameData.Tournaments.Previous);
        Assert.Equal(5, manager.CurrentTournamentData!.TournamentId);
    }
}
