/*
 * Runs a tournament manager against a server host and checks, as each score request is sent, that
 * the local score is no longer waiting to be written. The constructor gives the host a watched
 * store, then wraps the HTTP transport so that a callback sees each address before the request
 * goes on. The test plays two short rounds through the shared round score, then raises the score
 * on the server and waits for the local one to follow.
 */
using Korvane.Engine;
using Korvane.Game.Tests.Progress;
using Korvane.Objectives.Tournaments;
using ServerSharedCode;

namespace Korvane.Game.Tests.Objectives;

/// <summary>
/// A score report leaves only once the score it carries is committed: a kill after the server kept it
/// cannot leave the player's store below the server's score.
/// </summary>
public sealed class TournamentScoreCommitTests : IDisposable
{
    private readonly WatchedStore _store = new();
    private readonly ServerHost _host;
    /// <summary>
    /// One entry per score report, in sending order: true when the store held no pending write of
    /// the score.
    /// </summary>
    private readonly List<bool> _committedAtReport = [];

    public TournamentScoreCommitTests()
    {
        _host = new ServerHost(preferences: _store);
#pragma warning disable RS0030 // the client judges the tournament's end by the device clock
        _host.Now = DateTime.UtcNow;
#pragma warning restore RS0030
        _host.Options.ObjectivesCount = 1;
        _host.Verify();
        // Read before it is replaced, because the wrapper must forward to it and not to itself.
        var inner = Http.Transport;
        Http.Transport = new Watch(inner, url =>
        {
            if (url.EndsWith(ServerRoutes.Tournaments + ServerRoutes.SetTournamentScore, StringComparison.Ordinal))
                _committedAtReport.Add(!_store.IsUncommitted("LocalTournamentScore"));
        });
    }

    public void Dispose() => _host.Dispose();

    [Fact]
    public void Each_report_carries_a_score_already_committed_and_a_higher_server_score_is_taken()
    {
        var manager = new SceneObject("Tournaments").AddComponent<TournamentManager>();
        _host.Until(() => manager.CurrentTournamentData is not null);

        for (var report = 1; report <= 2; report++)
        {
            for (var i = 1; i <= 3; i++)
                GameController.RoundScore.Value = i;
            GameController.RoundScore.Value = 0;
            // Waiting for both conditions matters: the request is recorded as it is sent, while
            // HasNewData clears separately.
            _host.Until(() => _committedAtReport.Count == report && !manager.HasNewData);
            _host.Game.Step(60 * 11);
        }
        Assert.Equal([true, true], _committedAtReport);

        // Another device of the player's, or a report this one lost, holds more on the server.
        var id = manager.CurrentTournamentData!.TournamentId;
        // The rounds above never raise RoundScore past 3, so 20 can reach the device only from the
        // server.
        Assert.True(_host.Ask<bool>(done => ServerHost.Client.SetTournamentScore(id, 0, 20, done)));
        manager.TryToUpdateCurrentTournamentData(true);
        _host.Until(() => (int)GameData.Tournaments.LocalScore == 20);
    }

    private sealed class WatchedStore : MemoryPreferenceStore
    {
        public bool IsUncommitted(string key) => Pending.ContainsKey(key);
    }

    private sealed class Watch(IHttpTransport inner, Action<string> onSend) : IHttpTransport
    {
        public Task<HttpExchange> SendAsync(string url, byte[]? body, IReadOnlyList<KeyValuePair<string, string>> headers)
        {
            // Called before forwarding, so the store is inspected as it stands at sending.
            onSend(url);
            return inner.SendAsync(url, body, headers);
        }
    }
}
