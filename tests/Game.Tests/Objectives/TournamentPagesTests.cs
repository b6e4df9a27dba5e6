/*
 * Fills the stored tournament records by hand and checks what the tournaments page makes of them.
 * Record builds the test data, Open and Tab bring up a page, and Positions and Highlighted read
 * the visible leaderboard rows. The leaderboard tests call Display on the component directly,
 * while the others go through the screen, its tabs or the confirmation window. Records are static
 * data, so they are set before a page opens, or the page is refreshed by hand afterwards.
 */
using Korvane.Engine;
using Korvane.Game.Tests.UI;
using Korvane.UI;
using Korvane.UI.Components;
using Korvane.UI.Screens;
using Korvane.UI.Screens.Tournament;
using ServerSharedCode.Tournaments;

namespace Korvane.Game.Tests.Objectives;

/// <summary>The tournaments page on the main scene from stored tournament records: tabs, leaderboard rows, rewards by place.</summary>
public sealed class TournamentPagesTests : IDisposable
{
    /// <summary>
    /// Neighbouring values bound a league. Scores from 30 to 59 are shown as league 1 in the calls
    /// below, and scores under 10 as -1, meaning no league.
    /// </summary>
    private static readonly int[] Thresholds = [0, 10, 30, 60];
    private readonly MainSceneHost _host = new(sessions: 5);

    /// <summary>
    /// The expected captions, such as "Places 4 to 10", are English, so the language can't be left
    /// to the machine.
    /// </summary>
    public TournamentPagesTests() => LocalizationText.Language.Value = SystemLanguage.English;

    public void Dispose() => _host.Dispose();

    /// <summary>Ten results of league 2 (scores 59 down to 41) and some below; the player at the given index and place.</summary>
    private static TournamentPlayerData Record(int playerIndex, int position, int reward = 0, int id = 4)
    {
        var results = new List<TournamentPlayerResult>();
        for (var i = 0; i < 10; i++)
            results.Add(new TournamentPlayerResult { Username = "P" + i, CharacterId = 0, Score = (short)(59 - 2 * i) });
        for (var i = 0; i < 4; i++)
            results.Add(new TournamentPlayerResult { Username = "Low" + i, CharacterId = 0, Score = (short)(8 - i) });
#pragma warning disable RS0030
        var finish = DateTime.UtcNow.AddHours(3);
#pragma warning restore RS0030
        return new TournamentPlayerData(id, 1, finish, Thresholds, [.. results], playerIndex, position, reward, false);
    }

    private TournamentsScreen Open()
    {
        ScreensManager.OpenScreen(ScreenName.Tournament, true);
        _host.Step(20);
        return (TournamentsScreen)ScreensManager.CurrentScreen!;
    }

    /// <summary>
    /// Inactive objects are included, because a page or window is often fetched before it is shown.
    /// </summary>
    private T Page<T>() where T : Component => _host.Game.Runtime.FindFirst<T>(includeInactive: true)!;

    /// <summary>
    /// Switches through the toggle group and not by a tap. Single fails the test if the name is
    /// missing or used twice.
    /// </summary>
    private void Tab(TournamentsScreen screen, string name)
    {
        screen.TabGroup!.ActivateToggle(screen.TabGroup.Toggles.Single(t => t.SceneObject.Name == name));
        _host.Step(10);
    }

    private static List<string> Positions(TournamentLeaderboard board) =>
        board.Records.Where(r => r.SceneObject.ActiveSelf).Select(r => r.SceneObject.Transform.Find("Position")!.SceneObject.GetComponent<Label>()!.Text).ToList();

    /// <summary>
    /// Single also checks that exactly one visible row belongs to the player.
    /// </summary>
    private static string Highlighted(TournamentLeaderboard board) =>
        board.Records.Single(r => r.SceneObject.ActiveSelf && r.IsUserRecord).SceneObject.Transform.Find("Position")!.SceneObject.GetComponent<Label>()!.Text;

    /// <summary>
    /// The first three results are places 1 to 3; the others are counted from the player's place.
    /// With index 6 and place 25, index 3 becomes 25 - 3 = 22 and index 9 becomes 28. With place 7
    /// the same sum gives 4 to 10, so the list has no gap.
    /// </summary>
    [Theory]
    [InlineData(6, 25, "1 2 3 22 23 24 25 26 27 28", "25")]
    [InlineData(6, 7, "1 2 3 4 5 6 7 8 9 10", "7")]
    public void The_players_league_shows_its_top_three_then_the_places_around_the_player(int index, int position, string expected, string highlighted)
    {
        var board = Page<TournamentLeaderboard>();

        board.Display(Record(index, position), 1);

        Assert.Equal(expected, string.Join(' ', Positions(board)));
        Assert.Equal(highlighted, Highlighted(board));
    }

    [Fact]
    public void Without_a_league_the_list_starts_at_the_player_without_places()
    {
        var board = Page<TournamentLeaderboard>();

        board.Display(Record(11, 12), -1);

        // The player is at index 11 of 14, so the rows for 11, 12 and 13 remain. They show dashes
        // for the place, and all three report IsUserRecord, so Highlighted would fail here.
        Assert.Equal(["---", "---", "---"], Positions(board));
        Assert.All(board.Records.Where(r => r.SceneObject.ActiveSelf), r => Assert.True(r.IsUserRecord));
        Assert.Equal("Low1", board.Records[0].Nickname);
    }

    [Fact]
    public void The_overview_waits_for_both_records_hides_a_zero_reward_and_reopening_from_the_previous_tab_lands_on_it()
    {
        var screen = Open();
        var main = Page<MainTournamentPage>();
        Assert.True(main.LoadingData!.ActiveSelf);

        GameData.Tournaments.Current = Record(6, 25);
        // This previous tournament has no result and no reward: it ends the loading state, but the
        // reward label has to stay hidden.
        GameData.Tournaments.Previous = Record(-1, 0, reward: 0, id: 3);
        main.Refresh();
        Assert.False(main.LoadingData.ActiveSelf);
        Assert.False(main.SceneObject.Transform.Find("Stats/Reward")!.SceneObject.ActiveSelf);

        GameData.Tournaments.Previous = Record(2, 3, reward: 40, id: 3);
        main.Refresh();
        var reward = main.SceneObject.Transform.Find("Stats/Reward")!.SceneObject;
        Assert.True(reward.ActiveSelf);
        Assert.Contains("40", reward.GetComponent<Label>()!.Text, StringComparison.Ordinal);

        Tab(screen, "Previous");
        ScreensManager.OpenScreen(ScreenName.Start, true);
        _host.Step(10);
        Open();
        // Leaving from the previous tab leads back to the main tab, whereas the visit below shows
        // that the current tab is kept.
        Assert.Same(screen.MainTabToggle, screen.TabGroup!.ActiveToggle);

        Tab(screen, "Current");
        ScreensManager.OpenScreen(ScreenName.Start, true);
        _host.Step(10);
        Open();
        Assert.Equal("Current", screen.TabGroup!.ActiveToggle!.SceneObject.Name);
    }

    [Fact]
    public void The_chest_characters_are_drawn_without_repeats_and_spare_images_hide()
    {
        Open();
        var images = new[] { "A", "B", "C" }.Select(n => Page<MainTournamentPage>().SceneObject.Transform.Find("Side/Characters/" + n)!.SceneObject).ToList();
        // The number of characters comes from the chest's description, so the expected count
        // follows the data: with two characters and three images, one image hides.
        var offered = Korvane.LockedChests.LockedChestsDescriptions.Get(LockedChestRarity.Tournament)!.Characters.Count;

        for (var cycle = 0; cycle < 3; cycle++)
        {
            var shown = images.Where(o => o.ActiveSelf).Select(o => o.GetComponent<Image>()!.Sprite).ToList();
            Assert.Equal(Math.Min(offered, images.Count), shown.Count);
            Assert.Equal(shown.Count, shown.Distinct().Count());
            // Time passes between the looks so that the rule is checked on later draws as well;
            // the test doesn't demand that the characters change.
            _host.Game.Host.RunSeconds(4.1f);
        }
    }

    [Fact]
    public void The_current_tab_lists_rewards_by_place_with_the_last_key_as_the_guaranteed_reward()
    {
        GameData.Tournaments.Current = Record(6, 25);
        GameData.Tournaments.Previous = Record(-1, 0, id: 3);
        // Keys are places counted from 0, and each reward holds up to the next key. Key 3
        // therefore pays places 4 to 10 and key 10 pays places 11 to 50. The last key, 50, has no
        // next one and appears as the guaranteed reward.
        var table = new Dictionary<int, int> { [0] = 50, [1] = 30, [2] = 20, [3] = 10, [10] = 5, [50] = 2 };
        // The same table serves all three leagues, so the expected values don't depend on the
        // league chosen for the player.
        GameData.Tournaments.LeagueRewards = [table, table, table];
        var screen = Open();

        Tab(screen, "Current");

        var content = Page<CurrentTournamentContent>();
        var rows = content.AdditionalRewards.Where(r => r.SceneObject.ActiveSelf)
            .Select(r => r.SceneObject.Transform.Find("Caption")!.SceneObject.GetComponent<Label>()!.Text + " = " + r.SceneObject.Transform.Find("Value")!.SceneObject.GetComponent<Label>()!.Text).ToList();
        Assert.Equal([$"Places 4 to 10 = {Money.ToString(10, ResourceType.Trophies)}", $"Places 11 to 50 = {Money.ToString(5, ResourceType.Trophies)}"], rows);
        string Text(string path) => content.SceneObject.Transform.Find(path)!.SceneObject.GetComponent<Label>()!.Text;
        Assert.Equal(Money.ToString(50, ResourceType.Trophies), Text("Rewards/P1/Value"));
        Assert.Equal(Money.ToString(2, ResourceType.Trophies), Text("Rewards/List/Guaranteed/Value"));
        // The fourth row is the first after the top three; for place 25 at index 6 it shows 22.
        Assert.Equal("22", Positions(Page<TournamentLeaderboard>())[3]);
    }

    [Fact]
    public void A_double_reward_the_server_does_not_give_charges_nothing_and_says_so()
    {
        GameData.Tournaments.Previous = Record(2, 3, reward: 40, id: 3);
        GameData.Resources.Crowns.Value = 100;
        var window = Page<TournamentBoosterConfirmation>();
        window.Show();
        _host.Step(20);

        UiFixture.Tap(_host.Game, window.SceneObject.Transform.Find("Panel/Confirm")!.SceneObject.GetComponent<ButtonComponent>()!);
        _host.Game.Host.RunUntil(() => window.SceneObject.Transform.Find("Panel/Problem")!.SceneObject.ActiveSelf, 600);

        // The balance must still be 100 once the problem text is up: a failed request may not cost
        // crowns, and the window stays open.
        Assert.Equal(100, (int)GameData.Resources.Crowns.Value);
        Assert.True(window.SceneObject.Transform.Find("Panel/Problem")!.SceneObject.ActiveSelf);
        Assert.True(window.IsShown);
    }
}
