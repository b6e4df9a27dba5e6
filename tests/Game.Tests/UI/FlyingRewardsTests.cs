using Korvane.Engine;
using Korvane.UI;

namespace Korvane.Game.Tests.UI;

/// <summary>Reward icons in the main interface: how a reward is split, and that the balance grows only as icons arrive, or when they are cut short.</summary>
public sealed class FlyingRewardsTests : IDisposable
{
    private readonly MainSceneHost _main = new(sessions: 8);

    public void Dispose() => _main.Dispose();

    private static RectTransform Middle() => RectTransform.Of(ScreensManager.CurrentScreen!.SceneObject);

    [Theory]
    [InlineData(ResourceType.Coins, 100, -1, new[] { 10, 10, 10, 10, 10, 10, 10, 10, 10, 10 })]
    [InlineData(ResourceType.Coins, 105, -1, new[] { 10, 10, 10, 10, 10, 10, 10, 10, 10, 15 })]
    [InlineData(ResourceType.Coins, 7, -1, new[] { 1, 1, 1, 1, 1, 1, 1 })]
    [InlineData(ResourceType.Stars, 3, 1, new[] { 1, 1, 1 })]
    // Less than one icon's share, or a share of 0: one icon carries it all.
    [InlineData(ResourceType.Crowns, 3, 10, new[] { 3 })]
    [InlineData(ResourceType.Crowns, 4, 0, new[] { 4 })]
    public void A_reward_is_split_into_icons_that_carry_exactly_the_amount(ResourceType type, int amount, int perElement, int[] shares)
    {
        var icons = ResourceRewardEffect.Spawn(type, amount, Middle(), perElement);

        Assert.Equal(shares, icons.Select(i => i.CarriedResourceAmount));
    }

    [Fact]
    public void The_balance_grows_as_each_icon_arrives_not_when_the_reward_is_given()
    {
        var coins = GameData.Resources.Coins;
        var before = (int)coins.Value;
        var arrived = new List<int>();

        ResourceRewardEffect.Spawn(ResourceType.Coins, 30, Middle(), -1, arrived.Add);
        Assert.Equal(before, (int)coins.Value);
        var seen = new HashSet<int>();
        for (var frame = 0; frame < 300 && arrived.Count < 10; frame++)
        {
            _main.Step();
            seen.Add((int)coins.Value - before);
        }

        // Above the threshold of 10 an icon carries more than one coin: 30 fly as ten icons of 3.
        Assert.Equal(Enumerable.Repeat(3, 10), arrived);
        Assert.Equal(before + 30, (int)coins.Value);
        Assert.Contains(3, seen);
        Assert.Empty(ResourceRewardEffect.Instance.InFlight);
    }

    [Fact]
    public void An_icon_spawned_at_its_target_pays_on_its_first_frame()
    {
        var stars = (int)GameData.Resources.Stars.Value;
        // No spawn rectangle: the icons start at the origin, where this target is.
        var target = RectTransform.Create("Corner", RectTransform.Of(ResourceRewardEffect.Instance.SceneObject));
        target.AnchorMin = target.AnchorMax = System.Numerics.Vector2.Zero;
        target.AnchoredPosition = new System.Numerics.Vector2(10, 10);

        ResourceRewardEffect.Spawn(ResourceType.Stars, 2, null, 2, null, target);
        _main.Step();

        Assert.Equal(stars + 2, (int)GameData.Resources.Stars.Value);
    }

    [Fact]
    public void A_paid_icon_comes_back_as_the_next_rewards_in_a_new_copys_state_and_its_old_holder_leaves_it_alone()
    {
        var template = _main.Game.Runtime.Assets.Load<SceneObject>("UI/Rewards/FlyingCoins");
        var coins = (int)GameData.Resources.Coins.Value;
        var arrived = new List<int>();
        // The first reward's icons differ in all a reward sets: paid ahead, a handler, a target of their own.
        var corner = RectTransform.Create("Corner", RectTransform.Of(ResourceRewardEffect.Instance.SceneObject));
        corner.AnchorMin = corner.AnchorMax = System.Numerics.Vector2.Zero;
        var first = ResourceRewardEffect.Spawn(ResourceType.Coins, 3, null, 1, arrived.Add, corner);
        foreach (var icon in first)
            icon.IsPaid = true;
        var holder = new Korvane.UI.Windows.RewardWindow.SpawnedRewardHelper(first);
        _main.Step(2);
        Assert.Equal([1, 1, 1], arrived);
        Assert.Equal(3, _main.Game.Runtime.KeptFor(template));

        var again = ResourceRewardEffect.Spawn(ResourceType.Coins, 4, null);
        Assert.Equal(3, again.Count(first.Contains));
        var fresh = again.Single(i => !first.Contains(i));
        for (var frame = 0; frame < 300 && !fresh.IsApplied; frame++)
        {
            // The first reward's holder paying what it holds touches none of them.
            holder.ApplyReward();
            foreach (var icon in again.Where(first.Contains))
                Assert.Equal(Dump(fresh), Dump(icon));
            _main.Step();
        }

        Assert.True(again.All(i => i.IsApplied));
        Assert.Equal(coins + 4, (int)GameData.Resources.Coins.Value);
        Assert.Equal(3, arrived.Count);
        Assert.Equal(4, _main.Game.Runtime.KeptFor(template));

        // Which flight an icon is differs by design; the rest is its state.
        static string Dump(FlyingResourceReward icon) =>
            string.Join("\n", Round.StateDump.Of(icon.SceneObject).Split('\n').Where(l => !l.Contains("Flight", StringComparison.Ordinal)));
    }

    [Theory]
    [InlineData("page change")]
    [InlineData("quit")]
    public void Icons_still_flying_are_paid_when_the_page_changes_or_the_game_quits(string how)
    {
        var crowns = (int)GameData.Resources.Crowns.Value;
        ResourceRewardEffect.Spawn(ResourceType.Crowns, 25, Middle());
        _main.Step();

        if (how == "quit")
            _main.Game.Runtime.Shutdown();
        else
            ScreensManager.OpenScreen(ScreenName.Shop, true);

        Assert.Equal(crowns + 25, (int)GameData.Resources.Crowns.Value);
    }

    [Fact]
    public void A_resource_without_icons_logs_and_spawns_nothing()
    {
        var icons = ResourceRewardEffect.Spawn((ResourceType)9, 5, Middle());

        Assert.Empty(icons);
        Assert.Contains(ResourceRewardEffect.UndefinedTypeMessage + "9", _main.Game.Errors);
    }
}
