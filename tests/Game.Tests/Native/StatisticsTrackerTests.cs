/*
 * Checks which analytics names come out when game state changes, ads are shown or watched, rounds
 * end and rewards are paid. Names are read from the calls recorded by the native platform, and
 * each test compares only those added while its action runs. Where no public trigger is at hand,
 * the subscribers are fetched by reflection and invoked directly.
 */
using Analytics;
using Korvane.Engine;
using Korvane.Game.Tests.Round;
using Korvane.UI;

namespace Korvane.Game.Tests.Native;

/// <summary>The analytics event names the game's milestones and the rewarded-video funnel produce.</summary>
public sealed class StatisticsTrackerTests : IDisposable
{
    /// <summary>
    /// With 21 sessions the host starts just past the range in which each game count is reported,
    /// so the first round finish below yields the camera event alone.
    /// </summary>
    private readonly RoundHost _round = new(sessions: 21);

    public void Dispose() => _round.Dispose();

    private string[] Events() =>
        [.. ((StandInNativePlatform)_round.Runtime.Native).Calls.Where(static c => c.Method == "Android_AnalyticeFlurryEvent").Select(static c => c.Arguments[0])];

    /// <summary>
    /// Returns the events added by the action, by cutting the recorded list at its earlier length.
    /// Events from start-up stay out, and ones that need a later frame appear only if the action
    /// steps the round itself.
    /// </summary>
    private string[] EventsDuring(Action action)
    {
        var before = Events().Length;
        action();
        return Events()[before..];
    }

    /// <summary>
    /// A field-like event keeps its delegate in a private static field of the same name. The result
    /// is null when nobody has subscribed, while a wrong name throws.
    /// </summary>
    private static TDelegate? EventOf<TDelegate>(Type owner, string name) where TDelegate : Delegate =>
        (TDelegate?)owner.GetField(name, System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Static)!.GetValue(null);

    private static void RaiseRoundFinished() => Korvane.Game.Tests.Objectives.RoundEvents.Raise(nameof(GameController.RoundFinished));

    [Theory]
    [InlineData("RenewQuest2", "RenewQuest")]
    [InlineData("ChestUnlockingFinishNow3", "ChestUnlockingFinishNow")]
    [InlineData("TestDriveCharacter_knight", "TestDriveCharacter")]
    [InlineData("Revive", "Revive_Summerland")]
    [InlineData("AdChest", "AdChest")]
    public void Ad_tags_are_collapsed_or_extended_by_their_prefix(string tag, string processed) =>
        Assert.Equal(processed, StatisticsTracker.GetProcessedTag(tag));

    [Fact]
    public void An_empty_tag_is_an_error_and_reports_the_bare_name() =>
        Assert.Equal(["RV_BTN_Shown_"], EventsDuring(() =>
        {
            // The object is active from the start, so the button is shown while its tag is still
            // empty, and the name ends right after the prefix.
            new SceneObject("button").AddComponent<AdButtonComponent>();
            Assert.Contains("AdTag to null or empty string", _round.Errors);
        }));

    [Fact]
    public void Slots_of_one_family_shown_together_count_once_a_frame_and_clicks_and_views_use_the_family_name()
    {
        AdButtonComponent Button(string tag)
        {
            var o = new SceneObject(tag);
            // Inactive until the tag is set; otherwise adding the component would already report a
            // show with an empty tag.
            o.SetActive(false);
            var button = o.AddComponent<AdButtonComponent>();
            button.AdTag = tag;
            return button;
        }
        var buttons = new[] { Button("RenewQuest0"), Button("RenewQuest1"), Button("RenewQuest2") };

        var shown = EventsDuring(() =>
        {
            foreach (var b in buttons)
                b.SceneObject.SetActive(true);
        });
        Assert.Equal(["RV_BTN_Shown_RenewQuest"], shown);

        // Moves the clicks into a later frame than the shows.
        _round.Step(2);
        var clicked = EventsDuring(() =>
        {
            buttons[2].Show();
            // The click alone gives the first event. Invoking the ad manager's subscribers with
            // the tag then stands for a video watched to its end.
            buttons[2].PerformClick();
            ((Subscribers<string?>)typeof(Korvane.Services.Ads.AdManager)
                .GetField("AdFinishedSubscribers", System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Static)!.GetValue(null)!).Invoke("RenewQuest2");
        });
        Assert.Equal(["RV_BTN_Clicked_RenewQuest", "RV_Watched_RenewQuest"], clicked);
    }

    [Fact]
    public void Only_the_milestone_counts_of_finished_videos_are_reported()
    {
        var events = EventsDuring(() =>
        {
            // 1, 5 and 100 are milestones; 2, 4 and 99 lie beside them and must stay silent.
            foreach (var count in new[] { 1, 2, 4, 5, 99, 100 })
                GameSettings.AdsCompleted.Value = count;
        });

        Assert.Equal(["AdsCompleted_1", "AdsCompleted_5", "AdsCompleted_100"], events);
    }

    [Fact]
    public void A_new_highscore_names_the_highest_band_it_is_strictly_above()
    {
        var events = EventsDuring(() =>
        {
            // 20 is not above 20 and reports nothing, 21 gives 20, 300 still gives 250, and 301
            // gives 300. The closing 76 is below the 301 set before it and still reports 75, so
            // the band follows the score passed in.
            foreach (var score in new[] { 20, 21, 300, 301, 76 })
                GameData.SetWorldHighscore(WorldName.Summerland, score);
        });

        Assert.Equal(["20_Score_Passed", "250_Score_Passed", "300_Score_Passed", "75_Score_Passed"], events);
    }

    [Fact]
    public void A_round_finish_reports_the_game_count_up_to_twenty_and_at_milestones_then_the_camera()
    {
        // Read from the running camera, so the test holds in either orientation.
        var camera = GameplayCamera.Instance.IsPortrait ? "Camera_portrait" : "Camera_landscape";

        Assert.Equal([camera], EventsDuring(RaiseRoundFinished));
        GameSettings.GameSessionsAmount = 50;
        Assert.Equal(["GameNum_50", camera], EventsDuring(RaiseRoundFinished));
        GameSettings.GameSessionsAmount = 7;
        Assert.Equal(["GameNum_7", camera], EventsDuring(RaiseRoundFinished));
        // An unfinished tutorial replaces both the game count and the camera event.
        GameData.Tutorial.IsInitialTutorialComplete = false;
        Assert.Equal(["Tutorial_restart"], EventsDuring(RaiseRoundFinished));
    }

    [Fact]
    public void The_second_collected_helmet_is_the_first_armor()
    {
        var characters = GameSettings.CharactersList;
        var collected = characters.Count(c => GameData.Characters.IsCollected(c.Id));
        // The premise of the test: with exactly one helmet owned, the next one granted is the
        // second.
        Assert.Equal(1, collected);
        var next = characters.First(c => !GameData.Characters.IsCollected(c.Id)).Id;

        Assert.Equal(["FirstArmor"], EventsDuring(() => _round.Controller.GrantCharacter(next, "test")));
    }

    [Fact]
    public void A_video_reward_window_reports_each_reward_it_pays_and_other_reward_windows_report_nothing()
    {
        var window = Korvane.UI.WindowsManager.AdRewardWindow;
        Korvane.Game.Tests.UI.UiFixture.SetData(window, "_helmetRewards", new List<Korvane.UI.Windows.AdRewardWindow.HelmetReward>());
        Korvane.Game.Tests.UI.UiFixture.SetData(window, "_rewardOffset", 0f);
        window.Rewards.Clear();
        window.Rewards.AddRange([new RewardInformation(ResourceType.Coins, 120, 120, 0, 10), new RewardInformation(ResourceType.Stars, 3, 3, 0, 1)]);

        var events = EventsDuring(() =>
        {
            // Showing the window does not have to pay at once; the frames stepped after it give
            // the rewards time to be paid out and reported.
            window.Show();
            _round.Step(5);
        });
        // Filtered by prefix, because showing the window may report other events as well.
        Assert.Equal(["Received 120 of Coins", "Received 3 of Stars"], events.Where(static e => e.StartsWith("Received", StringComparison.Ordinal)));

        var received = EventOf<Action<Type, List<RewardInformation>>>(typeof(Korvane.UI.Windows.RewardWindow), nameof(Korvane.UI.Windows.RewardWindow.RewardReceived));
        // The same event raised with the plain window type reports nothing, so the type argument
        // decides.
        Assert.Empty(EventsDuring(() => received?.Invoke(typeof(Korvane.UI.Windows.RewardWindow), [new RewardInformation(ResourceType.Crowns, 5, 5, 0, 5)])));
    }

    [Fact]
    public void After_the_sink_is_destroyed_events_are_dropped()
    {
        // Shows that events do arrive while the sink lives; without this, the empty result at the
        // end would prove little.
        Assert.Equal(["Tower_Tutorial_Started"], EventsDuring(() => StatisticsTracker.RegisterDesignEvent("Tower_Tutorial_Started")));
        _round.Runtime.Destroy(FlurryTracker.Instance!.SceneObject);
        // The destroyed object needs a frame before the instance reads as null.
        _round.Step();

        Assert.Null(FlurryTracker.Instance);
        Assert.Empty(EventsDuring(() => StatisticsTracker.RegisterDesignEvent("Shop_Tutorial_Started")));
    }
}
