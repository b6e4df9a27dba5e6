using System.Globalization;
using Korvane.Server;

// Standalone: dotnet run --project src/Server -- [--address URL] [--data-dir DIR] [--tournament-length 1d|6h|30m]
var options = new GameServerOptions();
for (var i = 0; i < args.Length; i++)
{
    var value = i + 1 < args.Length ? args[i + 1] : null;
    switch (args[i])
    {
        case "--address" when value is not null:
            options.Address = value;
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
            Console.Out.WriteLine("Korvane game server\n  --address URL             where to listen (default http://127.0.0.1:5080)\n  --data-dir DIR            where the SQLite file lives\n  --tournament-length TIME  e.g. 1d, 6h, 30m (default 1d)");
            return 0;
        default:
            Console.Error.WriteLine($"Unknown or incomplete option '{args[i]}' (see --help)");
            return 2;
    }
}
await using var server = await GameServer.StartAsync(options).ConfigureAwait(false);
Console.Out.WriteLine(string.Create(CultureInfo.InvariantCulture, $"Game server on {server.Address}, data in {server.DatabasePath}"));
using var stop = new CancellationTokenSource();
Console.CancelKeyPress += (_, e) =>
{
    e.Cancel = true;
    stop.Cancel();
};
try
{
    await Task.Delay(Timeout.Infinite, stop.Token).ConfigureAwait(false);
}
catch (OperationCanceledException)
{
}
return 0;
