/*
 * Times two sides of saved progress: turning a snapshot into bytes and back in process, and
 * sending such bytes through a real HTTP server. Run does the first inside a headless host, shuts
 * that host down, then passes the same bytes to ServerRequestsPerSecond. That method starts a
 * server on a temporary folder, lets the clients save and load in parallel through Post, and
 * removes the folder afterwards. An unsuccessful answer throws, so it can't pass for a fast
 * request.
 */
using System.Diagnostics;
using System.Net.Http.Headers;
using System.Text.Json;
using Assets.Scripts.Services.ProgressSavingSystem;
using Korvane.Engine;
using Korvane.Server;
using ServerSharedCode;
using ServerSharedCode.Json;
using ServerSharedCode.ProgressSaving;

namespace Korvane.Bench;

/// <summary>
/// Cloud progress: writing and reading one snapshot, and progress save-and-load round trips against our
/// game server over loopback from many clients at once (bounded in count and time).
/// </summary>
public sealed class ProgressBenchmark : IBenchmark
{
    /// <summary>
    /// The total is divided by this count, so the figure is the mean of one write plus one read.
    /// </summary>
    private const int SnapshotRounds = 20000;
    private const int Clients = 32;
    /// <summary>
    /// Each round trip is two requests, so the most a run can make is 32 * 150 * 2 = 9600.
    /// </summary>
    private const int RoundTripsPerClient = 150;
    private static readonly TimeSpan TimeLimit = TimeSpan.FromSeconds(20);

    public string Name => "progress";

    public IReadOnlyList<string> Figures => ["snapshot-bytes-us", "server-requests-per-s"];

    public IEnumerable<(string Name, double Value, string Unit)> Run()
    {
        // Declared outside the block because the server part needs the bytes after the host is
        // gone.
        byte[] bytes;
        double perSnapshot;
        {
            var host = new HeadlessHost();
            GameData.SetWorldHighscore(WorldName.Summerland, 1234);
            GameData.Tower.SetSpellLevel(SpellType.Meteor, 3);
            var local = GameProgress.Local;
            bytes = local.ToByteArray();
            // Untimed rounds first, so that first-call costs such as JIT compiling stay out of the
            // timed loop.
            for (var i = 0; i < 500; i++)
                GameProgress.FromByteArray(local.ToByteArray());
            var watch = Stopwatch.StartNew();
            for (var i = 0; i < SnapshotRounds; i++)
                GameProgress.FromByteArray(local.ToByteArray());
            perSnapshot = watch.Elapsed.TotalMicroseconds / SnapshotRounds;
            host.Runtime.Shutdown();
        }
        yield return ("snapshot-bytes-us", perSnapshot, "us per write and read");
        // An iterator like this one can't await, so it blocks until the clients are done. The
        // server starts only when the caller asks for this second figure.
        yield return ("server-requests-per-s", ServerRequestsPerSecond(bytes).GetAwaiter().GetResult(), "requests/s");
    }

    private static async Task<double> ServerRequestsPerSecond(byte[] snapshot)
    {
        // A fresh GUID gives each run its own folder, so no earlier run's data is met.
        var folder = Path.Combine(Path.GetTempPath(), "korvane-bench-server-" + Guid.NewGuid().ToString("N"));
        // Port 0 lets the system pick a free port, which is why the URLs below are built from
        // server.Address and not from this string.
        var server = await GameServer.StartAsync(new GameServerOptions { Address = "http://127.0.0.1:0", DataFolder = folder });
        using var http = new HttpClient { Timeout = TimeSpan.FromSeconds(10) };
        try
        {
            var save = server.Address + ServerRoutes.ProgressSaving + ServerRoutes.SetGameProgress;
            var load = server.Address + ServerRoutes.ProgressSaving + ServerRoutes.GetGameProgress;
            using var deadline = new CancellationTokenSource(TimeLimit);
            var requests = 0;
            var watch = Stopwatch.StartNew();
            // Clients overlap with one another, but within a client each request waits for the one
            // before, so a load follows its own save.
            await Task.WhenAll(Enumerable.Range(0, Clients).Select(async client =>
            {
                var id = "bench-" + client;
                // Made once per client and sent with all its requests, so the id and the secret
                // stay paired.
                var secret = Convert.ToHexString(System.Security.Cryptography.RandomNumberGenerator.GetBytes(32));
                for (var i = 0; i < RoundTripsPerClient && !deadline.IsCancellationRequested; i++)
                {
                    var saveBody = JsonSerializer.SerializeToUtf8Bytes(new SetGameProgressRequestModel { Id = id, GameProgress = snapshot }, KorvaneJsonContext.Default.SetGameProgressRequestModel);
                    await Post(http, save, saveBody, secret, deadline.Token);
                    var loadBody = JsonSerializer.SerializeToUtf8Bytes(new GetGameProgressRequestModel { Id = id }, KorvaneJsonContext.Default.GetGameProgressRequestModel);
                    await Post(http, load, loadBody, secret, deadline.Token);
                    // Clients resume on different threads, so a plain += could lose counts. Added
                    // only after both posts succeed, so a half-done round trip isn't counted.
                    Interlocked.Add(ref requests, 2);
                }
            }));
            return requests / watch.Elapsed.TotalSeconds;
        }
        finally
        {
            // The order matters: the server stops first, then the pooled SQLite connections are
            // closed, since a file still held open can keep the folder from being deleted on
            // Windows.
            await server.DisposeAsync();
            Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
            Directory.Delete(folder, recursive: true);
        }
    }

    /// <summary>One POST with the account's secret.</summary>
    private static async Task Post(HttpClient http, string url, byte[] body, string secret, CancellationToken cancel)
    {
        using var request = new HttpRequestMessage(HttpMethod.Post, url) { Content = new ByteArrayContent(body) };
        request.Content.Headers.ContentType = new MediaTypeHeaderValue("application/json");
        request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", secret);
        using var response = await http.SendAsync(request, cancel);
        if (!response.IsSuccessStatusCode)
            throw new InvalidOperationException($"{url} answered {(int)response.StatusCode}");
    }
}
