using System.Buffers;
using System.Text.Json;
using System.Text.Json.Serialization.Metadata;
using Microsoft.AspNetCore.Connections;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using ServerSharedCode;
using ServerSharedCode.Json;

namespace Korvane.Server;

/// <summary>
/// Our game server: every route of the game's server client, with the same strict JSON records, over
/// Kestrel. Run it alone (Program) or in-process (the desktop, tests, the bench) with <see cref="StartAsync"/>.
/// </summary>
public sealed partial class GameServer : IAsyncDisposable
{
    /// <summary>Larger bodies are refused before they are read; a snapshot is a few hundred bytes.</summary>
    public const int MaxBodyBytes = 64 * 1024;

    /// <summary>How long a stop waits for the requests under way; a service manager allows a few seconds.</summary>
    public static readonly TimeSpan ShutdownTimeout = TimeSpan.FromSeconds(4);

    private readonly WebApplication _app;

    private GameServer(WebApplication app, ServerStore store)
    {
        _app = app;
        Store = store;
    }

    /// <summary>The base address the server listens on, e.g. http://127.0.0.1:41234 (no trailing slash).</summary>
    public string Address { get; private set; } = "";

    public string DatabasePath => Store.FilePath;

    internal ServerStore Store { get; }

    public static async Task<GameServer> StartAsync(GameServerOptions options)
    {
        // Configuration files are read once, not watched: a watch of the content root (the current
        // folder) takes a watch on every folder under it, a thread, and memory, and nothing here changes them.
        var builder = WebApplication.CreateSlimBuilder(new WebApplicationOptions { Args = ["--hostBuilder:reloadConfigOnChange=false"] });
        builder.Logging.ClearProviders();
        builder.WebHost.UseUrls(options.Address);
        builder.WebHost.ConfigureKestrel(k => k.Limits.MaxRequestBodySize = MaxBodyBytes);
        if (options.HandleOnSocketThread)
            builder.WebHost.UseSockets(o => o.UnsafePreferInlineScheduling = true);
        // Whoever started the server stops it (the standalone program on SIGTERM, the desktop on quit):
        // the host's own signal handling would stop a server in-process under a game still saving.
        builder.Services.AddSingleton<IHostLifetime, OwnerLifetime>();
        builder.Services.Configure<HostOptions>(o => o.ShutdownTimeout = ShutdownTimeout);
        builder.Services.AddSingleton<IMemoryPoolFactory<byte>, KeptBlockPoolFactory>();
        DropIdlePoolsHeartbeat(builder.Services);
        var app = builder.Build();
        var store = new ServerStore(options.DataFolder, options.SyncEveryCommit);
        var server = new GameServer(app, store);
        server.MapRoutes(new Accounts(store), new Tournaments(store, options));
        try
        {
            await app.StartAsync().ConfigureAwait(false);
        }
        catch
        {
            await app.DisposeAsync().ConfigureAwait(false);
            store.Close();
            throw;
        }
        var address = app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()?.Addresses.FirstOrDefault() ?? options.Address;
        server.Address = address.TrimEnd('/');
        return server;
    }

    /// <summary>Stops taking requests, answers those under way, then closes the store.</summary>
    public async ValueTask DisposeAsync()
    {
        await _app.StopAsync().ConfigureAwait(false);
        await _app.DisposeAsync().ConfigureAwait(false);
        Store.Close();
    }

    /// <summary>
    /// Kestrel's own pool factory, no longer asked for pools, still looked every second for idle blocks in
    /// its pools (64 B a look): its heartbeat goes. Matched by name, as both are Kestrel's own; should they
    /// change, nothing is taken and the server runs as before.
    /// </summary>
    private static void DropIdlePoolsHeartbeat(IServiceCollection services)
    {
        for (var i = services.Count - 1; i >= 0; i--)
        {
            var service = services[i];
            if (service.ServiceType.Name == "IHeartbeatHandler" && !service.IsKeyedService
                && service.ImplementationFactory?.Method.ReturnType.Name == "PinnedBlockMemoryPoolFactory")
                services.RemoveAt(i);
        }
    }

    private sealed class OwnerLifetime : IHostLifetime
    {
        public Task WaitForStartAsync(CancellationToken cancellationToken) => Task.CompletedTask;

        public Task StopAsync(CancellationToken cancellationToken) => Task.CompletedTask;
    }

    /// <summary>
    /// The request record, or the refusal to answer with: 415 for a body that is not JSON, 400 for one
    /// that is not exactly the record.
    /// </summary>
    private static async ValueTask<(T? Request, IResult? Refusal)> ReadBody<T>(HttpContext context, JsonTypeInfo<T> info) where T : class
    {
        if (!IsJson(context.Request))
            return (null, Results.StatusCode(StatusCodes.Status415UnsupportedMediaType));
        try
        {
            // The whole body (Kestrel bounds it), read from the request's own buffers and parsed in one go.
            var reader = context.Request.BodyReader;
            while (true)
            {
                var read = await reader.ReadAsync().ConfigureAwait(false);
                if (!read.IsCompleted)
                {
                    reader.AdvanceTo(read.Buffer.Start, read.Buffer.End);
                    continue;
                }
                try
                {
                    var request = Parse(read.Buffer, info);
                    return request is null ? (null, Results.BadRequest()) : (request, null);
                }
                finally
                {
                    reader.AdvanceTo(read.Buffer.End);
                }
            }
        }
        catch (JsonException)
        {
            return (null, Results.BadRequest());
        }
        catch (BadHttpRequestException)
        {
            return (null, Results.BadRequest());
        }
    }

    /// <summary>The game's own content type is matched as text; any other is parsed as the framework does.</summary>
    private static bool IsJson(HttpRequest request) =>
        string.Equals(request.ContentType, Answer.JsonType, StringComparison.OrdinalIgnoreCase) || request.HasJsonContentType();

    /// <summary>Exactly one record: nothing may follow it. A byte order mark is skipped, as a stream's reader does.</summary>
    private static T? Parse<T>(ReadOnlySequence<byte> body, JsonTypeInfo<T> info)
    {
        if (body.IsSingleSegment)
            return JsonSerializer.Deserialize(WithoutMark(body.FirstSpan), info);
        var length = checked((int)body.Length);
        var copy = ArrayPool<byte>.Shared.Rent(length);
        try
        {
            body.CopyTo(copy);
            return JsonSerializer.Deserialize(WithoutMark(copy.AsSpan(0, length)), info);
        }
        finally
        {
            ArrayPool<byte>.Shared.Return(copy);
        }
    }

    private static ReadOnlySpan<byte> WithoutMark(ReadOnlySpan<byte> utf8) => utf8.StartsWith("\uFEFF"u8) ? utf8[3..] : utf8;

    /// <summary>
    /// A route that acts for one account: a body that is not exactly the record (or fails
    /// <paramref name="isValid"/>) answers 400, a request whose token doesn't match its account is refused.
    /// </summary>
    private void MapAccountPost<T>(Accounts accounts, string route, JsonTypeInfo<T> info, Func<T, string?> accountId,
        Func<T, bool>? isValid, Func<T, IResult> handle) where T : class
    {
        _app.MapPost(route, async context =>
        {
            var (request, refusal) = await ReadBody(context, info).ConfigureAwait(false);
            if (request is null || (isValid is not null && !isValid(request)))
            {
                await (refusal ?? Results.BadRequest()).ExecuteAsync(context).ConfigureAwait(false);
                return;
            }
            var verdict = accounts.Authorize(context, accountId(request));
            var result = Allowed(verdict) ? handle(request) : Refusal(verdict);
            await result.ExecuteAsync(context).ConfigureAwait(false);
        });
    }

    private void MapAccountPost<T>(Accounts accounts, string route, JsonTypeInfo<T> info, Func<T, string?> accountId,
        Func<T, IResult> handle) where T : class =>
        MapAccountPost(accounts, route, info, accountId, null, handle);

    private static IResult Json<T>(T value, JsonTypeInfo<T> info) => Answer.Json(value, info);

    private static IResult Refusal(Accounts.Verdict verdict) =>
        verdict == Accounts.Verdict.BadId ? Results.BadRequest("bad account id") : Results.Unauthorized();

    private static bool Allowed(Accounts.Verdict verdict) => verdict is Accounts.Verdict.Allowed or Accounts.Verdict.Created;

    private static string Route(string processor, string route) => processor + route;

    private static readonly KorvaneJsonContext Wire = KorvaneJsonContext.Default;

    private void MapRoutes(Accounts accounts, Tournaments tournaments)
    {
        MapProgress(accounts);
        MapTracking(accounts);
        MapTournaments(accounts, tournaments);
        MapHighscores(accounts);
    }
}
