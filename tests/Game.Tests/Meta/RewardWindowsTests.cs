/*
 * Exercises AdRewardWindow from Show to its end and checks that the balance grows by the exact
 * reward, whether the icons land, the window is closed early or the runtime shuts down. Each test
 * replaces the window's reward list and, where timing matters, its private delays before calling
 * Show. Icons travel through the shared ResourceRewardEffect, and each arrival raises both the
 * balance and the matching label. Tests therefore compare Coins with a value read before Show, and
 * often step on after payment to catch a second one.
 */
using Korvane.Engine;
using Korvane.Game.Tests.UI;
using Korvane.UI;
using Korvane.UI.Windows;
using Korvane.UI.Windows.RewardWindows;

namespace Korvane.Game.Tests.Meta;

/// <summary>Reward windows pay every icon exactly once: on arrival, on closing or when the game quits; labels show only what arrived.</summary>
public sealed class RewardWindowsTests : IDisposable
{
    private readonly MainSceneHost _main = new(sessions: 8);

    // No helmet unless a test offers one, so every window pays its resources.
    public RewardWindowsTests() => UiFixture.SetData(Window, "_helmetRewards", new List<AdRewardWindow.HelmetReward>());

    public void Dispose() => _main.Dispose();

    private static int Coins => (int)GameData.Resources.Coins.Value;

    private static AdRewardWindow Window => WindowsManager.AdRewardWindow;

    /// <summary>
    /// The last argument is the share one icon carries: 10 coins at 10 per icon fly as a single
    /// icon.
    /// </summary>
    private static RewardInformation Reward(ResourceType type, int amount, int perIcon) => new(type, amount, amount, 0, perIcon);

    /// <summary>
    /// Empties and refills the window's own list, so it has to run before Show.
    /// </summary>
    private static void Rewards(params RewardInformation[] rewards)
    {
        Window.Rewards.Clear();
        Window.Rewards.AddRange(rewards);
    }

    /// <summary>
    /// Returns the count on the first label of that type, or -1 when there is none, which keeps a
    /// missing label apart from one still at 0.
    /// </summary>
    private static int Arrived(ResourceType type)
    {
        foreach (var label in Window.RewardLabels)
            if (label.ResourceType == type)
                return label.Value;
        return -1;
    }

    [Fact]
    public void Closing_before_the_reward_is_due_pays_it_at_once_and_only_once()
    {
        Rewards(Reward(ResourceType.Coins, 120, 10));
        var before = Coins;
        Window.Show();
        _main.Step();

        Window.OnCloseClick(null);
        // Paid as the window goes, at the end of its closing animation, long before the reward was due.
        _main.Step(15);
        Assert.Equal(before + 120, Coins);
        // Runs on well past the moment the reward would have been due, so a payment left scheduled
        // after closing would raise the balance again.
        _main.Step(240);

        Assert.Equal(before + 120, Coins);
        Assert.Empty(ResourceRewardEffect.Instance.InFlight);
        Assert.False(Window.IsShown);
    }

    [Fact]
    public void Arrived_shares_count_on_the_label_and_the_rest_is_paid_on_closing_without_touching_it()
    {
        Rewards(Reward(ResourceType.Coins, 100, 10));
        var before = Coins;
        Window.Show();
        var seen = new HashSet<int>();
        // Stops as soon as the label reaches 30, or after 600 frames if the icons never land.
        for (var f = 0; f < 600 && Arrived(ResourceType.Coins) < 30; f++)
        {
            _main.Step();
            // Records the gap between the label and the rise in the balance on each frame. The set
            // may hold only 0, so one frame where they disagree is enough to fail.
            seen.Add(Arrived(ResourceType.Coins) - (Coins - before));
        }
        var shown = Arrived(ResourceType.Coins);
        // The upper limit of 99 makes sure some coins are still unpaid when the window closes.
        // With 30 arrived, closing has to pay the other 70.
        Assert.InRange(shown, 30, 99);
        // The label never runs ahead of the balance.
        Assert.Equal([0], seen);

        Window.OnCloseClick(null);
        _main.Step(15);

        Assert.Equal(before + 100, Coins);
        _main.Step(120);
        Assert.Equal(before + 100, Coins);
    }

    [Theory]
    // Before the reward is due, before the icons set off, and while they fly.
    [InlineData(2)]
    [InlineData(32)]
    [InlineData(45)]
    public void Quitting_pays_the_whole_reward_whenever_it_comes(int frames)
    {
        // Half a second before the first reward and between rewards spreads the schedule out, so
        // the three frame counts stop it at different stages.
        UiFixture.SetData(Window, "_rewardOffset", 0.5f);
        UiFixture.SetData(Window, "_rewardSpawnInterval", 0.5f);
        Rewards(Reward(ResourceType.Coins, 30, 1), Reward(ResourceType.Coins, 20, 1));
        var before = Coins;
        Window.Show();
        _main.Step(frames);

        // Everything outstanding is paid inside Shutdown, 30 + 20 = 50, since no further frame
        // will run.
        _main.Game.Runtime.Shutdown();

        Assert.Equal(before + 50, Coins);
    }

    [Fact]
    public void The_second_reward_appears_one_interval_after_the_first_and_the_event_comes_once()
    {
        // Crowns have no label here: logged, neither shown nor paid.
        UiFixture.SetData(Window, "_rewardSpawnInterval", 0.5f);
        // With no initial delay the coins set off at once, so only the interval separates the two
        // rewards.
        UiFixture.SetData(Window, "_rewardOffset", 0f);
        Rewards(Reward(ResourceType.Coins, 10, 10), Reward(ResourceType.Stars, 4, 4), Reward(ResourceType.Crowns, 5, 5));
        // Added before Show, because a reward whose type has no label on the window is not paid.
        var stars = new StarsLabel(Window);
        var received = 0;
        // Adds 1 for this window and 100 for any other, so a final 1 proves both a single event
        // and the right sender.
        RewardWindow.RewardReceived += (type, _) => received += type == typeof(AdRewardWindow) ? 1 : 100;
        var crowns = (int)GameData.Resources.Crowns.Value;

        Window.Show();
        // Both icons are created during Show, one for coins and one for stars; the second stays
        // hidden until its turn. Crowns get none.
        Assert.Equal(2, ResourceRewardEffect.Instance.InFlight.Count);
        _main.Step();
        var icons = ResourceRewardEffect.Instance.InFlight.ToList();
        Assert.Equal(2, icons.Count);
        Assert.True(icons[0].SceneObject.ActiveSelf);
        Assert.False(icons[1].SceneObject.ActiveSelf);
        _main.Step(20);
        // After 21 steps the interval has not passed; after 36 it has.
        Assert.False(icons[1].IsApplied || icons[1].SceneObject.ActiveSelf);
        _main.Step(15);

        // By now the icon may be flying or may already have landed, and either one proves that it
        // appeared.
        Assert.True(icons[1].IsApplied || icons[1].SceneObject.ActiveSelf);
        Assert.Equal(1, received);
        Assert.Contains(RewardWindow.MissingLabel(ResourceType.Crowns, nameof(AdRewardWindow)), _main.Game.Errors);
        Window.OnCloseClick(null);
        _main.Step(15);
        // Closing pays what is outstanding, so it is checked afterwards that the crowns were not
        // paid that way either.
        Assert.Equal(crowns, (int)GameData.Resources.Crowns.Value);
        stars.Dispose();
    }

    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void A_helmet_comes_only_while_one_is_missing_and_then_instead_of_coins(bool allOwned, bool helmet)
    {
        // A rate of 100 takes chance out of the decision, leaving only whether a helmet is still
        // missing.
        UiFixture.SetData(Window, "_helmetsDroprate", 100f);
        UiFixture.SetData(Window, "_rewardOffset", 0f);
        Rewards(Reward(ResourceType.Coins, 50, 10));
        var helmets = new List<AdRewardWindow.HelmetReward>();
        // The entries are filled through their private fields, with equal rates, so either helmet
        // may come and the check below accepts both.
        foreach (var id in new[] { "santa_armor", "samurai_armor" })
        {
            var reward = new AdRewardWindow.HelmetReward();
            UiFixture.SetData(reward, "_helmetId", id);
            UiFixture.SetData(reward, "_droprate", 1);
            helmets.Add(reward);
            if (allOwned)
                GameData.Characters.Unlock(id);
        }
        UiFixture.SetData(Window, "_helmetRewards", helmets);
        var before = Coins;

        Window.Show();
        _main.Step();
        Window.OnCloseClick(null);
        _main.Step(15);

        // When all are owned this holds without looking at the collection, so the coins on the
        // next line decide that row: 50 more, against none when a helmet came.
        Assert.Equal(helmet, !allOwned && (GameData.Characters.IsCollected("santa_armor") || GameData.Characters.IsCollected("samurai_armor")));
        Assert.Equal(helmet ? before : before + 50, Coins);
    }

    // A stars count on the window, made for the test, so the window has a second label.
    private sealed class StarsLabel : IDisposable
    {
        private readonly SceneObject _object;
        /// <summary>
        /// The window's own list and not a copy, so changes made here take effect in the window.
        /// </summary>
        private readonly List<ResourceLabel> _labels;

        public StarsLabel(RewardWindow window)
        {
            _object = new SceneObject("Stars");
            // Placed under the window with its local position kept, as a label of its own would
            // be.
            _object.Transform.SetParent(window.Transform, false);
            var label = _object.AddComponent<TextResourceLabel>();
            UiFixture.SetData(label, "_resourceType", ResourceType.Stars);
            // The field is looked up on RewardWindow itself, because reflection on a derived type
            // does not return a base class's private fields.
            _labels = (List<ResourceLabel>)typeof(RewardWindow).GetField("_rewardLabels", System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Instance)!.GetValue(window)!;
            _labels.Add(label);
        }

        /// <summary>
        /// Takes the label out of the window's list by the object name given in the constructor, so
        /// the two names must stay the same.
        /// </summary>
        public void Dispose() => _labels.RemoveAll(static l => l.SceneObject.Name == "Stars");
    }
}
