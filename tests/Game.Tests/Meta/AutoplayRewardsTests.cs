/*
 * Puts rewards in front of the automatic player and checks which ones it takes before it starts a
 * round. Each test prepares gift times and chest slots, steps a few frames on the start page, then
 * hands the host an AutoPlayer and runs until the game has started. The results are read from
 * events and from the static GameData. Setup has to be finished before the script is assigned, as
 * the player acts from then on.
 */
using Korvane.Game.Tests.UI;
using Korvane.Engine;
using Korvane.UI;
using Korvane.UI.Screens.Shop;
using Korvane.UI.Windows;
using SlotState = GameData.LockedChests.SlotData.SlotState;

namespace Korvane.Game.Tests.Meta;

/// <summary>The automatic player, between rounds, takes what waits for it as a player who wants to play on would.</summary>
public sealed class AutoplayRewardsTests
{
    [Fact]
    public void Between_rounds_it_takes_the_daily_gift_opens_the_ready_chest_starts_a_free_one_and_plays()
    {
        using var main = new MainSceneHost(sessions: 8);
        // With this many king's chests taken the daily rewards become available, which the screen
        // check before the script confirms.
        GameSettings.KingChestsAmount.Value = GameSettings.DailyRewardKingsChestsCount;
        // Chests fill the slots in order: the tutorial chest goes to slot 0 and the common one to
        // slot 1, which is then marked ready.
        GameData.LockedChests.TryAddChest(LockedChestRarity.Tutorial);
        GameData.LockedChests.TryAddChest(LockedChestRarity.Common);
        GameData.LockedChests.Data[1].State.Value = SlotState.Unlocked;
        var taken = new List<string>();
        DailyRewardsScreen.RewardCollected += _ => taken.Add("daily");
        ChestWindow.ChestOpened += c => taken.Add(c.Type.ToString());
        // Going to the shop and back enters the start page anew with the prepared data, and that
        // brings up the daily rewards.
        ScreensManager.OpenScreen(ScreenName.Shop, true);
        ScreensManager.OpenScreen(ScreenName.Start, true);
        main.Step(30);
        Assert.Equal(ScreenName.DailyRewards, ScreensManager.CurrentScreen!.ScreenName);

        main.Game.Host.Script = new AutoPlayer(main.Game.Runtime.ScreenSize);
        // The limit is 3600 frames, a minute at 60 a second. On a timeout the message lists what
        // was taken so far.
        Assert.True(main.Game.Host.RunUntil(() => GameController.isGameStarted, 60 * 60), string.Join(", ", taken));

        // The order counts as well: the daily reward first, then the ready chest. The tutorial
        // chest is only started, so it is not in the list.
        Assert.Equal(["daily", "Common"], taken);
        Assert.Equal(1, GameData.DailyReward.NextRewardIndex);
        Assert.Equal(SlotState.Empty, GameData.LockedChests.Data[1].State.Value);
        Assert.Equal(SlotState.UnlockInProgress, GameData.LockedChests.Data[0].State.Value);
    }

    [Fact]
    public void A_due_kings_gift_is_taken_in_the_shop_even_when_its_tile_is_scrolled_out_of_sight()
    {
        using var main = new MainSceneHost(sessions: 8);
        GameSettings.KingChestsAmount.Value = 0;
        // A gift time one minute in the past makes the gift due at once.
        GameData.NextGiftTime.Value = UnbiasedTime.UtcNow.AddMinutes(-1);
        ScreensManager.OpenScreen(ScreenName.Shop, true);
        main.Step(30);
        var tile = main.Game.Runtime.FindFirst<ShopKingReward>()!;
        var scroll = tile.GetComponentInParent<ScrollView>()!;
        // Zero is the bottom end of the scroll. The check below proves that the button's centre is
        // really out of view, without which the test would show nothing.
        scroll.VerticalNormalizedPosition = 0f;
        main.Step(30);
        Assert.False(scroll.ViewRect.WorldRect.Contains(UiFixture.Centre(tile.Button!)));
        ScreensManager.OpenScreen(ScreenName.Start, true);
        main.Step(30);
        var coins = (int)GameData.Resources.Coins.Value;
        var gifts = 0;
        // Other reward windows raise the same event, so only the king's chest is counted.
        RewardWindow.RewardReceived += (window, _) => gifts += window == typeof(KingsChestWindow) ? 1 : 0;

        main.Game.Host.Script = new AutoPlayer(main.Game.Runtime.ScreenSize);
        Assert.True(main.Game.Host.RunUntil(() => GameController.isGameStarted, 60 * 60));

        Assert.Equal(1, gifts);
        Assert.Equal(1, GameSettings.KingChestsAmount.Value);
        Assert.Equal(coins + GameSettings.KingsChestStartCoinsReward, (int)GameData.Resources.Coins.Value);
        // Taking the gift must also set the next one into the future, or it would stay due.
        Assert.True(GameData.NextGiftTime.Value > UnbiasedTime.UtcNow);
    }

    [Fact]
    public void A_free_chest_is_started_while_a_paid_one_still_unlocks()
    {
        using var main = new MainSceneHost(sessions: 8);
        GameData.NextGiftTime.Value = UnbiasedTime.UtcNow.AddHours(1);
        GameData.LockedChests.TryAddChest(LockedChestRarity.Common);
        // Three hours are far beyond the simulated minute, so this chest cannot become ready
        // during the run.
        GameData.LockedChests.Data[0].ChestUnlockDateTime = UnbiasedTime.UtcNow.AddHours(3);
        GameData.LockedChests.Data[0].State.Value = SlotState.UnlockInProgress;
        // The tutorial chest is the free one and lands in slot 1, behind the chest that is already
        // unlocking.
        GameData.LockedChests.TryAddChest(LockedChestRarity.Tutorial);
        ScreensManager.OpenScreen(ScreenName.Shop, true);
        ScreensManager.OpenScreen(ScreenName.Start, true);
        main.Step(30);

        main.Game.Host.Script = new AutoPlayer(main.Game.Runtime.ScreenSize);
        Assert.True(main.Game.Host.RunUntil(() => GameController.isGameStarted, 60 * 60));

        // Both slots end in progress: the free chest starts beside the paid one and does not wait
        // for it or replace it.
        Assert.Equal(SlotState.UnlockInProgress, GameData.LockedChests.Data[0].State.Value);
        Assert.Equal(SlotState.UnlockInProgress, GameData.LockedChests.Data[1].State.Value);
        Assert.True(GameData.Tutorial.IsFreeLockedChestUsed);
    }
}
