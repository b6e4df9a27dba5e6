/*
 * Runs a game server in this process on a throwaway data folder and measures exchanges with it one
 * at a time. A tournament information request comes first, because its answer supplies the
 * tournament id that the later score reports carry. Reports are then measured back to back, after
 * short idles and far apart; `ServerBytes` repeats them over a bare socket, and information
 * requests come last. Client calls go through `Await`, whose static event is shared, so two
 * exchanges must not overlap. The server is disposed before its folder is deleted.
 */
using System.Diagnostics;
using System.Text.Json;
using Korvane.Engine;
using Korvane.Server;
using ServerSharedCode;
using ServerSharedCode.Json;
using ServerSharedCode.Tournaments;

namespace Korvane.Bench;

/// <summary>
/// One exchange with the embedded server as the game makes it most (a tournament score report, every
/// ten seconds of play): our own server on loopback with its SQLite file, the game's transport, the
/// same headers and body. Bytes are every thread's (client and server), per exchange; the time is a
/// whole round trip, one exchange after another.
/// </summary>
public sealed class ServerExchangeBenchmark : IBenchmark
{
    private const int WarmUp = 300;
    /// <summary>
    /// Also sets the information phase, which runs a quarter of this: 500 exchanges.
    /// </summary>
    private const int Measured = 2000;

    public string Name => "server-exchange";
    public IReadOnlyList<string> Figures => ["server-exchange-bytes", "server-exchange-us", "server-exchange-idle-us", "server-exchange-spaced-bytes", "server-exchange-server-bytes", "server-info-bytes"];

    // The game reports every ten seconds of play, a few tens of milliseconds headless: between two,
    // both sides' threads fall idle.
    private const int IdleExchanges = 200;
    private static readonly TimeSpan Idle = TimeSpan.FromMilliseconds(20);

    // As in play: a report every ten seconds. Its bytes are counted from the send until a little after the
    // answer (the server's part ends after the client has it), apart from what the idle server makes meanwhile.
    private const int SpacedExchanges = 5;
    private static readonly TimeSpan Spacing = TimeSpan.FromSeconds(10);
    private static readonly TimeSpan Settle = TimeSpan.FromMilliseconds(5);

    /// <summary>
    /// Not an iterator: the figures are gathered in a list, so the server is disposed and the
    /// folder deleted before the caller reads the first one.
    /// </summary>
    public IEnumerable<(string Name, double Value, string Unit)> Run()
    {
        var folder = Path.Combine(Path.GetTempPath(), "korvane-bench-exchange-" + Guid.NewGuid().ToString("N"));
        var figures = new List<(string, double, string)>();
        try
        {
            // Port 0 lets the system pick a free port, so the URLs below must be built from
            // `server.Address`, not from this option.
            var server = GameServer.StartAsync(new GameServerOptions { Address = "http://127.0.0.1:0", DataFolder = folder, SyncEveryCommit = false })
                .GetAwaiter().GetResult();
            using var transport = new HttpClientTransport();
            var account = "bench-account";
            var secret = new string('s', 43);
            KeyValuePair<string, string>[] headers =
                [new("Content-Type", "application/json"), new(ServerRoutes.AccountHeader, account), new("Authorization", "Bearer " + secret)];
            var infoUrl = server.Address + ServerRoutes.Tournaments + ServerRoutes.GetTournamentsInfo;
            var infoBody = JsonSerializer.SerializeToUtf8Bytes(new GetTournamentInfoRequestModel { Id = account, Full = true }, KorvaneJsonContext.Default.GetTournamentInfoRequestModel);
            var info = Await(transport.Send(infoUrl, infoBody, headers));
            var tournament = JsonSerializer.Deserialize(info.Text, KorvaneJsonContext.Default.GetTournamentInfoResponseModel)!.CurrentTournament!.TournamentId;
            var scoreUrl = server.Address + ServerRoutes.Tournaments + ServerRoutes.SetTournamentScore;
            // Raised before each report, so the first sends 1. Warm-up, measured, idle and spaced
            // reports total 300 + 2000 + 200 + 5 = 2505, well inside a short.
            short score = 0;
            // The body is serialized inside the call, so its bytes and time count as part of the
            // client's share.
            HttpExchange Report()
            {
                var body = JsonSerializer.SerializeToUtf8Bytes(new SetTournamentScoreRequestModel { Id = account, TournamentId = tournament, CharacterId = 3, Score = ++score },
                    KorvaneJsonContext.Default.SetTournamentScoreRequestModel);
                return Await(transport.Send(scoreUrl, body, headers));
            }
            for (var i = 0; i < WarmUp; i++)
                Report();
            var sampler = Environment.GetEnvironmentVariable("KORVANE_BENCH_ALLOCATIONS") is not null ? new AllocationSampler() : null;
            var times = new double[Measured];
            // Process-wide, unlike a per-thread count, so the server's threads are included. The
            // `times` array is allocated above this reading to stay out of the figure.
            var before = GC.GetTotalAllocatedBytes(precise: true);
            for (var i = 0; i < Measured; i++)
            {
                var start = Stopwatch.GetTimestamp();
                if (Report().Error is { } error)
                    throw new InvalidOperationException("a score report failed: " + error);
                times[i] = Stopwatch.GetElapsedTime(start).TotalMicroseconds;
            }
            // Read before the sampler prints and the figures' strings are built, whose allocations
            // would otherwise be counted.
            var bytes = (double)(GC.GetTotalAllocatedBytes(precise: true) - before) / Measured;
            sampler?.Print(30);
            sampler?.Dispose();
            Array.Sort(times);
            figures.Add(("server-exchange-bytes", bytes, "B a score report, client and server"));
            // The array is sorted by now, so positions are percentiles: index 0 is the fastest,
            // 1000 the median and 1900 the 95th.
            figures.Add(("server-exchange-us", times[Measured / 2], $"us a score report's round trip (median; fastest {times[0]:0} us, 95th {times[Measured * 95 / 100]:0} us)"));
            var idle = new double[IdleExchanges];
            for (var i = 0; i < IdleExchanges; i++)
            {
                // The sleep stays outside the timed span; only the exchange that follows it is
                // measured.
                Thread.Sleep(Idle);
                var start = Stopwatch.GetTimestamp();
                Report();
                idle[i] = Stopwatch.GetElapsedTime(start).TotalMicroseconds;
            }
            Array.Sort(idle);
            figures.Add(("server-exchange-idle-us", idle[IdleExchanges / 2],
                $"us a score report's round trip after {Idle.TotalMilliseconds:0} ms idle (median; fastest {idle[0]:0} us, 90th {idle[IdleExchanges * 9 / 10]:0} us)"));
            var spaced = new long[SpacedExchanges];
            for (var i = 0; i < SpacedExchanges; i++)
            {
                Thread.Sleep(Spacing);
                // Taken after the long sleep, so what the process allocates while waiting is left
                // out; the reading after `Settle` closes the window.
                before = GC.GetTotalAllocatedBytes(precise: true);
                Report();
                Thread.Sleep(Settle);
                spaced[i] = GC.GetTotalAllocatedBytes(precise: true) - before;
            }
            figures.Add(("server-exchange-spaced-bytes", spaced.Average(),
                $"B a score report {Spacing.TotalSeconds:0} s after the last, client and server (mean of {SpacedExchanges}: {string.Join(", ", spaced)})"));
            // The index runs from 0 to 2299 here, and the remainder by 30000 keeps the cast within
            // a short if the counts grow.
            figures.Add(("server-exchange-server-bytes", ServerBytes(server, scoreUrl, headers, i => JsonSerializer.SerializeToUtf8Bytes(
                new SetTournamentScoreRequestModel { Id = account, TournamentId = tournament, CharacterId = 3, Score = (short)(i % 30000) },
                KorvaneJsonContext.Default.SetTournamentScoreRequestModel)), "B a score report, the server's part (requests made ahead, sent on a bare socket)"));
            // Information requests take another route and another answer model, so they get a
            // warm-up of their own before counting.
            for (var i = 0; i < WarmUp; i++)
                Await(transport.Send(infoUrl, infoBody, headers));
            before = GC.GetTotalAllocatedBytes(precise: true);
            for (var i = 0; i < Measured / 4; i++)
                Await(transport.Send(infoUrl, infoBody, headers));
            figures.Add(("server-info-bytes", (double)(GC.GetTotalAllocatedBytes(precise: true) - before) / (Measured / 4), "B a tournament information exchange, client and server"));
            server.DisposeAsync().AsTask().GetAwaiter().GetResult();
        }
        finally
        {
            // Nothing here creates the folder. If the server fails before making it, an
            // unconditional delete would throw and hide the first error.
            if (Directory.Exists(folder))
                Directory.Delete(folder, recursive: true);
        }
        return figures;
    }

    /// <summary>
    /// Must stay declared above `SetAnswered`: static initializers run in textual order, and that
    /// delegate binds to this instance.
    /// </summary>
    private static readonly ManualResetEventSlim Answered = new();
    private static readonly Action SetAnswered = Answered.Set;

    /// <summary>The answer, waited for as the game's headless frames wait: one setter, told once, on a kept event.</summary>
    private static HttpExchange Await(ValueTask<HttpExchange> exchange)
    {
        if (!exchange.IsCompleted)
        {
            // Reset comes before the continuation is registered. The other way round, an answer
            // arriving in between would have its signal erased and the wait would never end.
            Answered.Reset();
            exchange.ConfigureAwait(false).GetAwaiter().UnsafeOnCompleted(SetAnswered);
            // A wake alone proves nothing: the previous exchange may be seen as complete just
            // before its continuation sets the event, leaving a late signal for this one.
            // Completion is therefore checked again after each reset.
            while (!exchange.IsCompleted)
            {
                Answered.Wait();
                Answered.Reset();
            }
        }
        // Reached only once completed, so it doesn't block; a failed task rethrows here. A
        // ValueTask's result may be taken once only.
        return exchange.Result;
    }

    /// <summary>
    /// The server's part of a report alone: the requests' bytes are made before counting and sent on one
    /// kept socket, blocking, each answer read whole into one buffer.
    /// </summary>
    private static double ServerBytes(GameServer server, string url, KeyValuePair<string, string>[] headers, Func<int, byte[]> body)
    {
        var uri = new Uri(url);
        // One request for each exchange, warm-up first: indexes 0 to 299 are sent uncounted, 300
        // to 2299 counted.
        var requests = new byte[WarmUp + Measured][];
        for (var i = 0; i < requests.Length; i++)
        {
            var json = body(i);
            var head = new System.Text.StringBuilder($"POST {uri.PathAndQuery} HTTP/1.1\r\nHost: {uri.Authority}\r\n");
            // Content-Type is skipped here because it is written once below, beside the length.
            foreach (var (name, value) in headers)
                if (name != "Content-Type")
                    head.Append(name).Append(": ").Append(value).Append("\r\n");
            head.Append("Content-Type: application/json\r\nContent-Length: ").Append(json.Length).Append("\r\n\r\n");
            requests[i] = [.. System.Text.Encoding.ASCII.GetBytes(head.ToString()), .. json];
        }
        using var socket = new System.Net.Sockets.Socket(System.Net.Sockets.SocketType.Stream, System.Net.Sockets.ProtocolType.Tcp) { NoDelay = true };
        socket.Connect(uri.Host, uri.Port);
        // Bounds a whole answer, head and body together, since both are gathered here from offset
        // 0.
        var answer = new byte[4096];
        // Returns only when the whole answer is in, so the next request starts with nothing left
        // over on the socket.
        void Exchange(byte[] request)
        {
            socket.Send(request);
            var have = 0;
            while (true)
            {
                var read = socket.Receive(answer, have, answer.Length - have, System.Net.Sockets.SocketFlags.None);
                if (read == 0)
                    throw new InvalidOperationException("the server closed the connection");
                have += read;
                var text = answer.AsSpan(0, have);
                var end = text.IndexOf("\r\n\r\n"u8);
                // The head may arrive in pieces; until its blank line is in, the length can't be
                // read.
                if (end < 0)
                    continue;
                var at = text.IndexOf("Content-Length: "u8);
                // 16 is the length of "Content-Length: ", so the slice starts at the first digit.
                var line = text[(at + 16)..];
                var length = int.Parse(System.Text.Encoding.ASCII.GetString(line[..line.IndexOf("\r"u8)]));
                // With the head ending at 120 and a length of 35, the answer is complete at 120 +
                // 4 + 35 = 159 bytes.
                if (have >= end + 4 + length)
                    return;
            }
        }
        for (var i = 0; i < WarmUp; i++)
            Exchange(requests[i]);
        var before = GC.GetTotalAllocatedBytes(precise: true);
        for (var i = WarmUp; i < requests.Length; i++)
            Exchange(requests[i]);
        return (double)(GC.GetTotalAllocatedBytes(precise: true) - before) / Measured;
    }
}
