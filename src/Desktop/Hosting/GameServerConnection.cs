using System.Text.Json;
using Assets.Scripts.Services.ServerAPI;
using Korvane.Engine;
using Korvane.Server;
using ServerSharedCode;
using ServerSharedCode.Json;
using ServerSharedCode.ProgressSaving;
using ServerSharedCode.Tournaments;

namespace Korvane.Desktop;

/// <summary>
/// Which game server the run talks to: the one --server names, none with --offline, or by default our
/// own, started in-process on a free loopback port with its data beside the player's.
/// </summary>
public sealed class GameServerConnection : IDisposable
{
    public const string ServerFolderName = "server";

    /// <summary>Frames from a request to its answer in headless runs: a tenth of a second, like a near server.</summary>
    public const int HeadlessAnswerFrames = 6;

    private readonly GameServer? _server;
    private readonly HttpClientTransport? _transport;

    private GameServerConnection(GameServer? server, HttpClientTransport? transport)
    {
        _server = server;
        _transport = transport;
    }

    public static bool IsServerAddress(string address) =>
        Uri.TryCreate(address, UriKind.Absolute, out var uri) && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps);

    /// <summary>
    /// Starts our own server on a worker thread when the run will use it (see <see cref="Connect"/>),
    /// so it comes up while the player's store opens; null when the run uses none of its own.
    /// </summary>
    public static Task<GameServer>? StartOwn(DesktopOptions options) =>
        options.Offline || options.Server is not null
            ? null
            : Task.Run(() => GameServer.StartAsync(new GameServerOptions
            {
                Address = "http://127.0.0.1:0",
                DataFolder = Path.Combine(options.DataFolder, ServerFolderName),
                // Headless frames wait for counted answers, and a commit that waits for the disk takes
                // milliseconds; the player's own store does not wait either.
                SyncEveryCommit = false,
                // The game is its one client, and a headless frame waits for its answers.
                HandleOnSocketThread = true,
            }));

    /// <summary>Stops a server begun by <see cref="StartOwn"/> that no connection took (the start failed before it).</summary>
    public static void Abandon(Task<GameServer>? own)
    {
        if (own is null)
            return;
        try
        {
            own.GetAwaiter().GetResult().DisposeAsync().AsTask().GetAwaiter().GetResult();
        }
        catch (Exception)
        {
            // It never came up, and the start's own failure is what the player is told.
        }
    }

    public static GameServerConnection Connect(DesktopOptions options, IPreferenceStore store, Task<GameServer>? own = null)
    {
        if (options.Offline)
        {
            Http.Transport = new OfflineHttpTransport();
            Client.ConfiguredServerAddress = null;
            Log.Info("Offline: no game server, every server request fails");
            return new GameServerConnection(null, null);
        }
        var transport = new HttpClientTransport();
        Http.Transport = transport;
        // Headless frames run as fast as they can: answers on real time would land on other frames each run.
        Http.AnswerFrames = options.Headless ? HeadlessAnswerFrames : 0;
        TurnOnCloudSaves(store);
        if (options.Server is { } address)
        {
            Client.ConfiguredServerAddress = address.TrimEnd('/');
            Log.Info($"Game server {Client.ConfiguredServerAddress}");
            return new GameServerConnection(null, transport);
        }
        var server = (own ?? StartOwn(options)!).GetAwaiter().GetResult();
        Client.ConfiguredServerAddress = server.Address;
        Log.Info($"Game server started on {server.Address}, data in {server.DatabasePath}");
        // Requests with no effect, through the server's routing, a JSON post and its store, and the client's stack.
        // The progress route as nobody: refused as a bad id, but through its own part of the routing, which
        // is compiled at its first use (a round's end, otherwise).
        var warming = transport.WarmUp(
            (server.Address + ServerRoutes.Tracking + ServerRoutes.GetReroute, null),
            (server.Address + ServerRoutes.Tournaments + ServerRoutes.GetTournamentsInfo,
                JsonSerializer.SerializeToUtf8Bytes(new GetTournamentInfoRequestModel { Id = "-1", Full = true }, KorvaneJsonContext.Default.GetTournamentInfoRequestModel)),
            (server.Address + ServerRoutes.ProgressSaving + ServerRoutes.GetGameProgress,
                JsonSerializer.SerializeToUtf8Bytes(new GetGameProgressRequestModel { Id = "-1" }, KorvaneJsonContext.Default.GetGameProgressRequestModel)),
            // The save's too (refused alike, nothing stored): the client's address for it was made at the first save.
            (server.Address + ServerRoutes.ProgressSaving + ServerRoutes.SetGameProgress,
                JsonSerializer.SerializeToUtf8Bytes(new SetGameProgressRequestModel { Id = "-1" }, KorvaneJsonContext.Default.SetGameProgressRequestModel)));
        _ = ReadAhead(warming);
        return new GameServerConnection(server, transport);
    }

    /// <summary>
    /// Reads the warm-up's tournaments answer as the game will read its own: the reader's first use
    /// costs about 20 ms, which would otherwise fall in the frame that is handed the game's answer. The
    /// progress answers' readers too, on answers of their form: their first use made 3-4 KB at a round's end.
    /// </summary>
    private static async Task ReadAhead(Task<HttpExchange[]> warming)
    {
        var answers = await warming.ConfigureAwait(false);
        JsonSerializer.Deserialize("""{"IsSucceeded":true,"GameProgress":[0]}""", KorvaneJsonContext.Default.GetGameProgressResponseModel);
        JsonSerializer.Deserialize("""{"IsSucceeded":true}""", KorvaneJsonContext.Default.SetGameProgressResponseModel);
        // And our own server's reading of a save (one reader serves both in this process).
        JsonSerializer.Deserialize("""{"Id":"-1","GameProgress":[0]}""", KorvaneJsonContext.Default.SetGameProgressRequestModel);
        if (answers[1] is not { Error: null, Text: { Length: > 0 } text })
            return;
        try
        {
            JsonSerializer.Deserialize(text, KorvaneJsonContext.Default.GetTournamentInfoResponseModel);
        }
        catch (JsonException)
        {
            // The game's own answer will say what is wrong with it.
        }
    }

    /// <summary>
    /// A new player has cloud saves with no set-up: sync and sign-in start switched on, once; a player who
    /// switches them off keeps them off.
    /// </summary>
    private static void TurnOnCloudSaves(IPreferenceStore store)
    {
        if (store.HasKey("GameProgressIsSyncActivated"))
            return;
        store.SetInt("GameProgressIsSyncActivated", 1);
        store.SetInt("IsSocialAutoAuthenticationRequired", 1);
    }

    public void Dispose()
    {
        Http.Transport = new OfflineHttpTransport();
        Http.AnswerFrames = 0;
        _server?.DisposeAsync().AsTask().GetAwaiter().GetResult();
        _transport?.Dispose();
    }
}
