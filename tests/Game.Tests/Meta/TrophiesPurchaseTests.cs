/*
 * Buys helmets with trophies through Purchaser and checks the outcome in four places: the player's
 * collection, the server's database, the events raised and the window shown. Most tests use a
 * ServerHost with a server database: they set the balance with GiveTrophies, start the purchase,
 * let Settle wait for the transaction to end, and step the game once more before looking at
 * windows. GatedTransport delays charges for the timeout case. The signed-out player gets a
 * scripted transport instead, whose recorded requests show that no charge was sent.
 */
using Assets.Scripts.Services;
using Korvane.Engine;
using Korvane.Game.Tests.Native;
using Korvane.Game.Tests.Progress;
using Korvane.Game.Tests.UI;
using Korvane.Services;
using Korvane.UI;
using Microsoft.Data.Sqlite;

namespace Korvane.Game.Tests.Meta;

/// <summary>A helmet bought with trophies against our game server: answer, refusal, no answer, a late answer and a signed-out player.</summary>
public sealed class TrophiesPurchaseTests : IDisposable
{
    private const string Helmet = "samurai_armor";
    private const string OtherHelmet = "viking_armor";

    private readonly FakeNativePlatform _native = new();
    private readonly ServerHost _host;
    /// <summary>
    /// Purchase events in the order they were raised, as short texts, so that one comparison checks
    /// order, helmet and source together.
    /// </summary>
    private readonly List<string> _events = [];

    public TrophiesPurchaseTests()
    {
        _host = new ServerHost(native: _native, mainScene: true);
        _host.Verify();
        Purchaser.PurchaseStarted += id => _events.Add("started " + id);
        Purchaser.PurchaseSucceeded += (product, source) => _events.Add("succeeded " + product.Id + " " + source);
        // A failure may come without a product, as after a timeout, and is then written as "failed
        // -".
        Purchaser.PurchaseFailed += product => _events.Add("failed " + (product?.Id ?? "-"));
        // Both helmets are given the same price of 30 trophies, whatever the settings say, so that
        // the balances in the tests can be worked out by hand.
        foreach (var id in new[] { Helmet, OtherHelmet })
            UiFixture.SetData(Character(id).PriceData, "_price", new Money(30, ResourceType.Trophies));
    }

    public void Dispose() => _host.Dispose();

    private static CharacterController Character(string id) => GameSettings.CharactersList.Single(c => c.Id == id);

    /// <summary>
    /// The progress is loaded first because an UPDATE changes only a row that exists. The balance
    /// is then written straight into the server's database, without passing through the client.
    /// </summary>
    private void GiveTrophies(int trophies)
    {
        _host.Ask<ServerSharedCode.ProgressSaving.GetGameProgressResponseModel?>(done => ServerHost.Client.LoadGameProgress(ServerHost.AccountId, done));
        using var connection = new SqliteConnection("Data Source=" + _host.Server!.DatabasePath);
        connection.Open();
        using var command = connection.CreateCommand();
        command.CommandText = "UPDATE accounts SET trophies = $t WHERE id = 'player-1'";
        command.Parameters.AddWithValue("$t", trophies);
        command.ExecuteNonQuery();
    }

    // The server's balance: the local copy also follows the tournament answers that arrive meanwhile.
    private int ServerTrophies()
    {
        using var connection = new SqliteConnection("Data Source=" + _host.Server!.DatabasePath);
        connection.Open();
        using var command = connection.CreateCommand();
        command.CommandText = "SELECT trophies FROM accounts WHERE id = 'player-1'";
        // SQLite hands back a 64-bit integer as an object, hence the conversion. With no such row
        // the result is null, which converts to 0.
        return Convert.ToInt32(command.ExecuteScalar(), System.Globalization.CultureInfo.InvariantCulture);
    }

    /// <summary>
    /// Runs the game until the purchase has ended, by success, refusal or timeout. It returns at
    /// once if none was started, so a refused call needs plain steps instead.
    /// </summary>
    private void Settle() => _host.Until(() => !Purchaser.IsTransactionInProgress);

    [Theory]
    [InlineData(50, true, 20)]
    [InlineData(10, false, 10)]
    public void The_server_charges_the_trophies_and_the_helmet_is_granted_or_the_shortage_is_shown(int trophies, bool granted, int after)
    {
        GiveTrophies(trophies);

        Purchaser.BuyCharacterWithTrophies(Character(Helmet), "Shop");
        // The popover is up as soon as the call returns, before any frame has run.
        Assert.True(WindowsManager.ProcessPurchasePopover!.ActiveSelf);
        Settle();
        _host.Game.Step();

        Assert.Equal(granted, GameData.Characters.IsCollected(Helmet));
        // 50 - 30 leaves 20. With 10 the price is not covered, and the balance must stay whole.
        Assert.Equal(after, ServerTrophies());
        Assert.Equal(["started " + Helmet, granted ? "succeeded " + Helmet + " Shop" : "failed " + Helmet], _events);
        Assert.False(WindowsManager.ProcessPurchasePopover.ActiveSelf);
        // The deficit window belongs to the refusal alone. A refusal is still an answer, so the
        // connection window stays closed in both cases.
        Assert.Equal(!granted, WindowsManager.ResourceDeficitWindow.IsShown);
        if (!granted)
            Assert.Equal(ResourceType.Trophies, WindowsManager.ResourceDeficitWindow.ResourceType);
        Assert.False(WindowsManager.NoConnectionWindow.IsShown);
    }

    [Fact]
    public void A_second_tap_while_the_first_is_on_its_way_is_refused_and_an_owned_helmet_is_refused_before_any_charge()
    {
        GiveTrophies(100);
        Purchaser.BuyCharacterWithTrophies(Character(Helmet), "Shop");
        // Called again before a frame has run, so the first purchase is certainly still in
        // progress.
        Purchaser.BuyCharacterWithTrophies(Character(Helmet), "Shop");
        Settle();
        Assert.Contains(Purchaser.RequestDeniedMessage, _host.Game.Errors);
        // 100 - 30: one charge for two taps.
        Assert.Equal(70, ServerTrophies());

        Purchaser.BuyCharacterWithTrophies(Character(Helmet), "Shop");
        _host.Game.Step(5);
        Assert.Contains(Purchaser.AlreadyCollectedMessage, _host.Game.Errors);
        Assert.Equal(70, ServerTrophies());
        // Neither refused call raised PurchaseStarted: the checks for a running purchase and an
        // owned helmet come before the event.
        Assert.Single(_events, e => e.StartsWith("started", StringComparison.Ordinal));
    }

    [Fact]
    public void A_helmet_on_a_test_drive_is_bought_for_good_and_the_test_drive_ends()
    {
        GiveTrophies(40);
        GameController.Instance.StartTestDrive(Helmet);
        _host.Game.Step(5);
        // A helmet on a test drive does not count as collected. If it did, the purchase below
        // would be refused as already owned.
        Assert.False(GameData.Characters.IsCollected(Helmet));

        Purchaser.BuyCharacterWithTrophies(Character(Helmet), "Shop");
        Settle();
        _host.Game.Step();

        Assert.True(GameData.Characters.IsCollected(Helmet));
        Assert.False(GameData.Characters.IsTestDriveActive);
        Assert.Equal(10, ServerTrophies());
    }

    [Fact]
    public void A_price_in_another_resource_is_refused()
    {
        // Replaces the trophies price set in the constructor. The amount stays 30, so the resource
        // is the one thing that can cause the refusal.
        UiFixture.SetData(Character(OtherHelmet).PriceData, "_price", new Money(30, ResourceType.Crowns));
        Purchaser.BuyCharacterWithTrophies(Character(OtherHelmet), "Shop");

        Assert.Contains(Purchaser.IncorrectMoneyTypeMessage, _host.Game.Errors);
        // The refusal comes before the purchase starts, so not even a failure is raised.
        Assert.Empty(_events);
    }

    [Fact]
    public void No_answer_from_the_server_tells_the_player_there_is_no_connection_not_that_trophies_are_short()
    {
        GiveTrophies(50);
        // Swapped in after GiveTrophies, which itself needs the server to answer.
        Http.Transport = new OfflineHttpTransport();

        Purchaser.BuyCharacterWithTrophies(Character(Helmet), "Shop");
        Settle();
        _host.Game.Step();

        Assert.True(WindowsManager.NoConnectionWindow.IsShown);
        Assert.False(WindowsManager.ResourceDeficitWindow.IsShown);
        Assert.False(GameData.Characters.IsCollected(Helmet));
        Assert.Equal(["started " + Helmet, "failed " + Helmet], _events);
    }

    [Fact]
    public void A_late_answer_after_the_timeout_still_grants_its_own_helmet_and_leaves_the_newer_purchase_running()
    {
        GiveTrophies(100);
        using var real = new HttpClientTransport(TimeSpan.FromSeconds(10));
        var gated = new GatedTransport(real);
        Http.Transport = gated;
        // Short enough to run out during the twenty steps below, while the gate still holds the
        // charge back.
        UiFixture.SetData(Purchaser.Instance, "_cancelTimeout", 0.2f);

        Purchaser.BuyCharacterWithTrophies(Character(Helmet), "Shop");
        _host.Game.Step(20);
        Assert.False(Purchaser.IsTransactionInProgress);
        // The timeout fails the purchase without naming a product.
        Assert.Equal(["started " + Helmet, "failed -"], _events);
        Assert.False(WindowsManager.ProcessPurchasePopover!.ActiveSelf);

        // Long enough that the second purchase does not time out while the first one's answer is
        // awaited.
        UiFixture.SetData(Purchaser.Instance, "_cancelTimeout", 15f);
        Purchaser.BuyCharacterWithTrophies(Character(OtherHelmet), "Shop");
        // Gate 0 is the first helmet's charge. The second charge keeps its own gate closed, so its
        // purchase must still be running at the end.
        gated.Release(0);
        _host.Until(() => GameData.Characters.IsCollected(Helmet));
        _host.Game.Step(2);

        // The late answer must be matched to its own purchase: it may neither end the newer
        // transaction nor grant the newer helmet.
        Assert.True(Purchaser.IsTransactionInProgress);
        Assert.False(GameData.Characters.IsCollected(OtherHelmet));
        Assert.Contains("succeeded " + Helmet + " Shop", _events);
    }

    /// <summary>Holds each trophies charge until the test lets it through; other requests pass.</summary>
    private sealed class GatedTransport(IHttpTransport inner) : IHttpTransport
    {
        /// <summary>
        /// One gate for each held charge, in order of arrival. The list is locked because a request
        /// and the test may touch it from different threads.
        /// </summary>
        private readonly List<TaskCompletionSource> _gates = [];

        public async Task<HttpExchange> SendAsync(string url, byte[]? body, IReadOnlyList<KeyValuePair<string, string>> headers)
        {
            if (!url.Contains("/charge", StringComparison.Ordinal))
                return await inner.SendAsync(url, body, headers).ConfigureAwait(false);
            // Without this option SetResult could run the waiting send on the test's own thread,
            // inside the lock that Release holds.
            var gate = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
            lock (_gates)
                _gates.Add(gate);
            // The request goes on to the server after the gate opens, so the charge itself happens
            // late and not just its answer. The wait is outside the lock, or Release could not get
            // in.
            await gate.Task.ConfigureAwait(false);
            return await inner.SendAsync(url, body, headers).ConfigureAwait(false);
        }

        /// <summary>
        /// The index is the order in which the charges arrived. The charge must have reached its
        /// gate already, and a gate opens once: a second SetResult throws.
        /// </summary>
        public void Release(int index)
        {
            lock (_gates)
                _gates[index].SetResult();
        }
    }
}

/// <summary>A signed-out player buying a helmet with trophies.</summary>
public sealed class SignedOutTrophiesPurchaseTests : IDisposable
{
    private readonly ScriptedTransport _server = new();
    /// <summary>
    /// The platform answers that the player is not signed in. It is set before the host is built,
    /// so the answer holds from the start.
    /// </summary>
    private readonly FakeNativePlatform _native = new() { Answers = { ["Android_SocialNetworkingAuthenticated"] = false } };
    private readonly ServerHost _host;

    public SignedOutTrophiesPurchaseTests() => _host = new ServerHost(_server, native: _native, mainScene: true);

    public void Dispose() => _host.Dispose();

    [Fact]
    public void Is_told_there_is_no_connection_and_nothing_is_sent()
    {
        var helmet = GameSettings.CharactersList.Single(c => c.Id == "samurai_armor");
        UiFixture.SetData(helmet.PriceData, "_price", new Money(30, ResourceType.Trophies));

        Purchaser.BuyCharacterWithTrophies(helmet, "Shop");
        _host.Game.Step(5);

        Assert.True(WindowsManager.NoConnectionWindow.IsShown);
        Assert.False(WindowsManager.ResourceDeficitWindow.IsShown);
        Assert.False(Purchaser.IsTransactionInProgress);
        // Other requests may go out as the game starts. What must not appear is a charge.
        Assert.DoesNotContain(_server.Requests, r => r.Url.Contains("/charge", StringComparison.Ordinal));
    }
}
