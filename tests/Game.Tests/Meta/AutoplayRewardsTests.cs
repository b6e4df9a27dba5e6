using Korvane.Game.Tests.UI;
using Korvane.UI;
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
        GameSettings.KingChestsAmount.Value = GameSettings.DailyRewardKingsChestsCount;
        GameData.LockedChests.TryAddChest(LockedChestRarity.Tutorial);
        GameData.LockedChests.TryAddChest(LockedChestRarity.Common);
        GameData.LockedChests.Data[1].State.Value = SlotState.Unlocked;
        var taken = new List<string>();
        DailyRewardsScreen.RewardCollected += _ => taken.Add("daily");
        ChestWindow.ChestOpened += c => taken.Add(c.Type.ToString());
        ScreensManager.OpenScreen(ScreenName.Shop, true);
        ScreensManager.OpenScreen(ScreenName.Start, true);
        main.Step(30);
        Assert.Equal(ScreenName.DailyRewards, ScreensManager.CurrentScreen!.ScreenName);

        main.Game.Host.Script = new AutoPlayer(main.Game.Runtime.ScreenSize);
        Assert.True(main.Game.Host.RunUntil(() => GameController.isGameStarted, 60 * 60), string.Join(", ", taken));

        Assert.Equal(["daily", "Common"], taken);
        Assert.Equal(1, GameData.DailyReward.NextRewardIndex);
        Assert.Equal(SlotState.Empty, GameData.LockedChests.Data[1].State.Value);
        Assert.Equal(SlotState.UnlockInProgress, GameData.LockedChests.Data[0].State.Value);
    }
}
