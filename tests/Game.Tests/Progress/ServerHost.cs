using Assets.Scripts.Services.ServerAPI;
using Assets.Scripts.Services.SocialNetworking;
using Korvane.Engine;
using Korvane.Game.Tests.Foundation;
using Korvane.Server;

namespace Korvane.Game.Tests.Progress;

/// <summary>
/// The game headless beside our real game server on a free loopback port, with the server's clock in
/// the test's hands. The client talks to it over HTTP; the local account is signed in as "player-1".
/// </summary>
public sealed class ServerHost : IDisposable
{
    public const string AccountId = "player-1";

    private readonly HttpClientTransport _transport = new(TimeSpan.FromSeconds(10));

    public ServerHost(IHttpTransport? transport = null, TimeSpan? tournamentLength = null, INativePlatform? native = null, bool mainScene = false,
        IPreferenceStore? preferences = null)
    {
        Game = new GameTestHost(native: native, preferences: preferences);
        Options = new GameServerOptions
        {
            Address = "http://127.0.0.1:0",
            DataFolder = Folder,
            TournamentLength = tournamentLength ?? TimeSpan.FromHours(1),
            UtcNow = () => Now,
            // As the game's own server runs beside it (the loopback client's tests keep the default).
            HandleOnSocketThread = true,
        };
        if (transport is null)
        {
            Server = GameServer.StartAsync(Options).GetAwaiter().GetResult();
            Client.ConfiguredServerAddress = Server.Address;
        }
        else
        {
            Client.ConfiguredServerAddress = "http://127.0.0.1:9";
        }
        Http.Transport = transport ?? _transport;
        Social.LocalUserId = AccountId;
        Social.LocalUserName = "Tester";
        if (mainScene)
        {
            GameData.Tutorial.IsInitialTutorialComplete = true;
            Game.Runtime.Scenes.Load("main_optim");
            Game.Step(30);
        }
    }

    public GameTestHost Game { get; }

    public GameServer? Server { get; }

    public GameServerOptions Options { get; }

    public DateTime Now { get; set; } = new(2026, 6, 1, 12, 0, 0, DateTimeKind.Utc);

    public string Folder { get; } = Path.Combine(Path.GetTempPath(), "korvane-server-" + Guid.NewGuid().ToString("N"));

    public static Client Client => Client.Instance!;

    /// <summary>Gives the local account the open id the verification answers with.</summary>
    public void Verify(string openId = AccountId)
    {
        _ = SocialNetworksManager.Instance;
        Game.Runtime.FindFirst<NativeSocialNetwoksProxy>()!.OnBridgeSocialVerifiedFinishedHandle("18," + openId + ",AuthenticatedSucceed");
    }

    /// <summary>Runs frames until the condition holds (real exchanges take real time); fails after ten seconds.</summary>
    public void Until(Func<bool> condition)
    {
        var deadline = DateTime.UtcNow.AddSeconds(10);
        while (!condition())
        {
            Assert.True(DateTime.UtcNow < deadline, "timed out waiting for the server");
            Game.Step();
            Thread.Sleep(1);
        }
    }

    /// <summary>Calls the operation and waits for its one answer.</summary>
    public T Ask<T>(Action<Action<T>> operation)
    {
        var answered = false;
        T result = default!;
        operation(value =>
        {
            Assert.False(answered, "answered twice");
            answered = true;
            result = value;
        });
        Until(() => answered);
        return result;
    }

    public void Dispose()
    {
        Http.Transport = new OfflineHttpTransport();
        Server?.DisposeAsync().AsTask().GetAwaiter().GetResult();
        _transport.Dispose();
        Game.Dispose();
        Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
        try
        {
            Directory.Delete(Folder, recursive: true);
        }
        catch (IOException)
        {
            // A leftover temp folder is harmless.
        }
    }
}
