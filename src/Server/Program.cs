/*
 * Turns the command line into options, starts the server with them and then waits for a stop
 * signal. Parsing ends the process before anything starts when it meets help (exit code 0) or a
 * bad option (2); a start that fails for one of the caught reasons also gives 2. After that the
 * signal handler only completes a task, and the main flow, awaiting it, disposes the server and
 * returns 0.
 */
using System.Globalization;
using System.Runtime.InteropServices;
using Korvane.Server;

// Standalone: dotnet run --project src/Server -- [--address URL] [--data-dir DIR] [--tournament-length 1d|6h|30m]
var options = new GameServerOptions();
for (var i = 0; i < args.Length; i++)
{
    // Null after the last argument, so a trailing "--address" fails its guard and reaches the
    // default case.
    var value = i + 1 < args.Length ? args[i + 1] : null;
    switch (args[i])
    {
        case "--address" when value is not null:
            options.Address = value;
            // Skips the value just used: with "--address U --data-dir D", i goes 0 to 1 here and
            // the loop moves it to 2.
            i++;
            break;
        case "--data-dir" when value is not null:
            options.DataFolder = value;
            i++;
            break;
        case "--tournament-length" when value is not null && DurationText.TryParse(value, out var length):
            options.TournamentLength = length;
            i++;
            break;
        case "--help" or "-h":
            Console.Out.WriteLine("Korvane game server\n  --address URL             where to listen (default http://127.0.0.1:5080)\n  --data-dir DIR            where the SQLite file lives\n  --tournament-length TIME  e.g. 1d, 6h, 30m (default 1d)\nStops on SIGTERM or Ctrl+C once the requests under way are answered.");
            return 0;
        default:
            Console.Error.WriteLine($"Unknown or incomplete option '{args[i]}' (see --help)");
            return 2;
    }
}

GameServer server;
try
{
    server = await GameServer.StartAsync(options).ConfigureAwait(false);
}
catch (Exception e) when (e is IOException or UnauthorizedAccessException or Microsoft.Data.Sqlite.SqliteException)
{
    // A port already taken, a data folder that cannot be written: said in one line, no stack.
    Console.Error.WriteLine($"Game server not started on {options.Address}: {e.Message.ReplaceLineEndings(" ")}");
    return 2;
}

// A service manager sends SIGTERM, a terminal SIGINT: either stops the server cleanly.
var stop = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
void Stop(PosixSignalContext context)
{
    // Without this the signal's default action would end the process before the server is
    // disposed.
    context.Cancel = true;
    // A repeated signal finds the task completed and changes nothing.
    stop.TrySetResult();
}
// Both registrations enclose the server's disposal, so a second signal cannot cut it short.
using (PosixSignalRegistration.Create(PosixSignal.SIGTERM, Stop))
using (PosixSignalRegistration.Create(PosixSignal.SIGINT, Stop))
{
    await using (server.ConfigureAwait(false))
    {
        Console.Out.WriteLine(string.Create(CultureInfo.InvariantCulture, $"Game server on {server.Address}, data in {server.DatabasePath}"));
        await stop.Task.ConfigureAwait(false);
        Console.Out.WriteLine("Stopping: answering the requests under way");
    }
}
Console.Out.WriteLine("Game server stopped");
return 0;
