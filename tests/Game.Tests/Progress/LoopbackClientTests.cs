using System.Text;
using Korvane.Engine;
using Korvane.Server;
using ServerSharedCode;

namespace Korvane.Game.Tests.Progress;

/// <summary>
/// The transport's own loopback client against our real server: every answer, refusals included, reads
/// as .NET's stack reads it (asked through "localhost", which the stack serves).
/// </summary>
public sealed class LoopbackClientTests : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "korvane-loopback-" + Guid.NewGuid().ToString("N"));
    private GameServer _server;
    private readonly HttpClientTransport _transport = new(TimeSpan.FromSeconds(10));

    /// <summary>
    /// Port 0 lets the system pick a free port, and the server's Address then carries the real one.
    /// Field initializers run before this body, so the folder's name is already set when Start uses
    /// it.
    /// </summary>
    public LoopbackClientTests() => _server = Start("http://127.0.0.1:0");

    private GameServer Start(string address) =>
        GameServer.StartAsync(new GameServerOptions
        {
            Address = address,
            DataFolder = _folder,
            UtcNow = () => new DateTime(2026, 6, 1, 12, 0, 0, DateTimeKind.Utc),
        }).GetAwaiter().GetResult();

    public void Dispose()
    {
        // The order matters: the server must have stopped using its database before the pools are
        // cleared, and the pooled SQLite connections must be closed before the delete, since an
        // open file can keep the folder from being removed.
        _transport.Dispose();
        _server.DisposeAsync().AsTask().GetAwaiter().GetResult();
        Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
        Directory.Delete(_folder, recursive: true);
    }

    private static readonly KeyValuePair<string, string>[] Json = [new("Content-Type", "application/json")];

    private static KeyValuePair<string, string>[] Account(string secret, bool json = true) =>
        [.. json ? Json : [], new(ServerRoutes.AccountHeader, "acc"), new("Authorization", "Bearer " + secret)];

    /// <summary>
    /// Static initializers run in the order they are written, so this and Json must stay above
    /// Requests, which would otherwise be built from null.
    /// </summary>
    private static readonly string Secret = new('s', 43);

    // Each asked twice, so each answer must also be one that repeats.
    private static readonly (string Route, string? Body, KeyValuePair<string, string>[] Headers)[] Requests =
    [
        (ServerRoutes.ProgressSaving + ServerRoutes.SetGameProgress, """{"Id":"acc","GameProgress":[1,2,3]}""", Account(Secret)),
        (ServerRoutes.ProgressSaving + ServerRoutes.GetGameProgress, """{"Id":"acc"}""", Account(Secret)),
        (ServerRoutes.Tracking + ServerRoutes.SetUsername, """{"Id":"acc","Username":"Tester"}""", Account(Secret)),
        (ServerRoutes.Tracking + ServerRoutes.CheckVersion, """{"StoreName":"GooglePlay","GameVersion":"1"}""", Json),
        (ServerRoutes.Tracking + ServerRoutes.GetReroute, null, []),
        (ServerRoutes.Tournaments + ServerRoutes.GetTournamentsInfo, """{"Id":"-1","Full":true}""", Json),
        (ServerRoutes.Tournaments + ServerRoutes.GetTournamentsInfo, """{"Id":"acc","Full":false}""", Account(Secret)),
        (ServerRoutes.Tournaments + ServerRoutes.SetTournamentScore, """{"Id":"acc","TournamentId":1,"CharacterId":3,"Score":50}""", Account(Secret)),
        (ServerRoutes.Tournaments + ServerRoutes.ActivateBooster, """{"TournamentId":1,"PlayerId":"acc"}""", Account(Secret)),
        (ServerRoutes.Highscores + ServerRoutes.SetHighscore, """{"Id":"acc","Highscore":9,"WorldName":"w"}""", Account(Secret)),
        (ServerRoutes.Highscores + ServerRoutes.GetHighscores, """{"Id":"acc","Highscore":9,"FriendsIds":["acc"],"WorldName":"w"}""", Account(Secret)),
        // Refusals: another secret, a bad account id, not JSON, not the record, no such route, a GET to a post.
        (ServerRoutes.ProgressSaving + ServerRoutes.GetGameProgress, """{"Id":"acc"}""", Account(new string('x', 43))),
        (ServerRoutes.ProgressSaving + ServerRoutes.GetGameProgress, """{"Id":""}""", Json),
        (ServerRoutes.ProgressSaving + ServerRoutes.GetGameProgress, """{"Id":"acc"}""", Account(Secret, json: false)),
        (ServerRoutes.ProgressSaving + ServerRoutes.GetGameProgress, """{"Id":"acc"} 1""", Account(Secret)),
        ("/nowhere", null, []),
        (ServerRoutes.ProgressSaving + ServerRoutes.GetGameProgress, null, Account(Secret)),
    ];

    [Fact]
    public async Task Every_route_answers_our_client_as_it_answers_the_stack()
    {
        var ours = _server.Address;
        var stack = ours.Replace("127.0.0.1", "localhost", StringComparison.Ordinal);
        foreach (var (route, body, headers) in Requests)
        {
            var bytes = body is null ? null : Encoding.UTF8.GetBytes(body);
            for (var round = 0; round < 2; round++)
            {
                // The same server and the same stored state answer all four sends of a request, so
                // a write in the table has to answer alike the first time and when repeated.
                var viaStack = await _transport.SendAsync(stack + route, bytes, headers);
                var viaOurs = await _transport.SendAsync(ours + route, bytes, headers);
                Assert.Equal(Seen(viaStack), Seen(viaOurs));
                // Two exchanges that both failed without a status would compare equal, so this
                // makes sure a server really answered.
                Assert.NotEqual(0, viaOurs.StatusCode);
            }
        }
    }

    /// <summary>
    /// Date is left out because the two answers may fall in different seconds, and headers are
    /// sorted so that their order does not count. Status, error, text and the other headers must
    /// match exactly.
    /// </summary>
    private static string Seen(HttpExchange exchange) =>
        $"{exchange.StatusCode} {exchange.Error} [{exchange.Text}] " + string.Join("; ", exchange.Headers.Where(h => h.Key != "Date").OrderBy(h => h.Key).Select(h => $"{h.Key}={h.Value}"));

    [Fact]
    public async Task A_server_stopped_is_refused_and_one_started_again_on_its_folder_and_port_is_reached_on_a_new_connection()
    {
        // Read before the stop, while it names the real port, so that Start below asks for the
        // same port and not a new free one.
        var address = _server.Address;
        var score = address + ServerRoutes.Tournaments + ServerRoutes.SetTournamentScore;
        var report = Encoding.UTF8.GetBytes("""{"Id":"acc","TournamentId":1,"CharacterId":3,"Score":50}""");
        Assert.Equal("OK", (await _transport.SendAsync(score, report, Account(Secret))).Text);

        await _server.DisposeAsync();
        var refused = await _transport.SendAsync(score, report, Account(Secret));
        // The field takes the new server so that Dispose stops this one; the first is already
        // disposed.
        _server = Start(address);
        var again = await _transport.SendAsync(score, report, Account(Secret));

        // Only the start is compared, because the port that follows changes from run to run.
        Assert.StartsWith("Connection refused (127.0.0.1:", refused.Error);
        // The account and its secret were kept by the first.
        Assert.Equal((null, "OK"), (again.Error, again.Text));
    }
}
