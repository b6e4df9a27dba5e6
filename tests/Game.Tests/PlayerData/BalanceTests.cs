/*
 * Checks the resource balances and world highscores of the static game data: what they hold in
 * memory, what reaches the store and what their events report. Each test works on a
 * PlayerDataHost, which opens a new store in its own folder and clears the static caches. Tests
 * change values through GameData, then read the stored record with ProtectedInt, so a value kept
 * only in memory would fail.
 */
using Assets.Scripts.Services.ProgressSavingSystem;

namespace Korvane.Game.Tests.PlayerData;

public sealed class BalanceTests : IDisposable
{
    private readonly PlayerDataHost _host = new();

    public void Dispose() => _host.Dispose();

    [Fact]
    public void A_fresh_data_set_has_nothing_and_a_change_is_stored_before_other_subscribers_hear_of_it()
    {
        var crowns = GameData.Resources.Crowns;
        foreach (var balance in new[] { crowns, GameData.Resources.Stars, GameData.Resources.Coins, GameData.Resources.Energy, GameData.Resources.Trophies })
            Assert.Equal(0, (int)balance);

        int? storedWhenHeard = null;
        // The handler reads the store while the event is being raised. Had the write come after
        // the event, it would not find 5 here.
        crowns.Changed += _ => storedWhenHeard = PlayerDataHost.ProtectedInt("Crowns");
        crowns.Value = 5;

        Assert.Equal(5, storedWhenHeard);
        Assert.Same(crowns, GameData.Resources.Crowns);
        Assert.True(GameProgress.IsGameProgressUpdated);
    }

    [Fact]
    public void Adding_before_any_read_raises_the_stored_balance()
    {
        // Writes the record behind the balance and drops the caches, so Add has to load the 3
        // first: 3 + 7 = 10. Starting from an unread balance of 0 would store 7 and lose the old
        // amount.
        GameData.Storage.Set("Trophies", 3);
        GameData.ResetCaches();

        GameData.Resources.Add(new Money(7, ResourceType.Trophies));

        Assert.Equal(10, PlayerDataHost.ProtectedInt("Trophies"));
    }

    /// <summary>
    /// A balance equal to the price is enough (10 against 10). At 9 against 10 the window opens
    /// because it was asked for; at 3 against 10 the answer is also false, but no window opens.
    /// </summary>
    [Theory]
    [InlineData(9, 10, true, false, true)]
    [InlineData(10, 10, true, true, false)]
    [InlineData(3, 10, false, false, false)]
    public void Has_enough_resource_compares_the_balance_and_opens_the_deficit_window_only_when_asked(
        int balance, int price, bool showNotification, bool expected, bool windowShown)
    {
        GameData.Resources.Crowns.Value = balance;

        Assert.Equal(expected, GameData.Resources.HasEnoughResource(new Money(price, ResourceType.Crowns), showNotification));
        Assert.Equal(windowShown, PlayerDataHost.DeficitWindow.IsShown);
        if (windowShown)
        {
            Assert.Equal(ResourceType.Crowns, PlayerDataHost.DeficitWindow.ResourceType);
            Assert.Equal("Not enough Crowns", PlayerDataHost.DeficitWindow.LabelKey);
        }
    }

    [Fact]
    public void Charging_has_no_lower_bound_and_money_adds_to_its_own_balance()
    {
        GameData.Resources.Stars.Value = 4;
        // 4 - 6 gives -2, which is stored as it is and not cut off at zero. Callers that need
        // cover must ask HasEnoughResource first.
        GameData.Resources.Charge(new Money(6, ResourceType.Stars));
        GameData.Resources.Add(new Money(5, ResourceType.Coins));

        Assert.Equal(-2, (int)GameData.Resources.Stars);
        Assert.Equal(5, (int)GameData.Resources.Coins);
        Assert.Equal(-2, PlayerDataHost.ProtectedInt("Stars"));
    }

    [Fact]
    public void An_unknown_resource_type_is_logged_and_changes_nothing()
    {
        var unknown = (ResourceType)9;

        Assert.Null(GameData.Resources.GetResource(unknown));
        Assert.False(GameData.Resources.HasEnoughResource(unknown, 0, true));
        GameData.Resources.Charge(unknown, 3);
        GameData.Resources.Add(new Money(3, unknown));

        Assert.False(PlayerDataHost.DeficitWindow.IsShown);
        // One error for each of the four calls above: GetResource, HasEnoughResource, Charge and
        // Add.
        Assert.Equal(4, _host.Errors.Count(e => e == "Unknown resource type: 9"));
    }

    [Fact]
    public void A_damaged_balance_record_reads_as_zero()
    {
        GameData.Resources.Coins.Value = 50;
        _host.Restart();
        var text = _host.Preferences.GetString("Coins");
        // Swaps the first character for a different one whatever it was, so the record is sure to
        // change. The restart before it has already dropped the cached 50.
        _host.Preferences.SetString("Coins", (text[0] == 'A' ? "B" : "A") + text[1..]);

        Assert.Equal(0, (int)GameData.Resources.Coins);
    }

    [Fact]
    public void Volcano_and_Summerland_share_one_highscore_and_the_event_carries_the_previous_one()
    {
        GameData.SetWorldHighscore(WorldName.Volcano, 80);
        var raised = new List<(WorldName, int, int)>();
        void OnUpdated(WorldName world, int previous, int current) => raised.Add((world, previous, current));
        GameData.WorldHighscoreUpdated += OnUpdated;

        GameData.SetWorldHighscore(WorldName.Summerland, 120);
        GameData.SetWorldHighscore(WorldName.Tropics, 30);
        // The event is static and would keep the handler after the test, so it is removed here;
        // the local function gives both lines the same target.
        GameData.WorldHighscoreUpdated -= OnUpdated;

        // Summerland reports 80 as its previous score, though that was set through Volcano.
        // Tropics has its own record and starts from 0.
        Assert.Equal([(WorldName.Summerland, 80, 120), (WorldName.Tropics, 0, 30)], raised);
        Assert.Equal(120, GameData.GetWorldHighscore(WorldName.Volcano));
        Assert.Equal(120, PlayerDataHost.ProtectedInt("BestScore"));
        Assert.Equal(30, PlayerDataHost.ProtectedInt("BestScore_Tropics"));
    }
}
