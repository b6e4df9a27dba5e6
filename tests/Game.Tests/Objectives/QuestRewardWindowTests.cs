/*
 * Opens the quest reward window on the main scene and measures what its two chests add to the
 * player's coins and crowns. A test takes Balance first, lets Open set the tutorial flag, the
 * video answer and both reward lists, then taps a chest, closes the window and steps frames before
 * it compares. Window comes from a static manager, so it relies on the scene that _main builds and
 * Dispose tears down. The _received counter records how often the window's own action ran.
 */
using Korvane.Game.Tests.UI;
using Korvane.UI;
using Korvane.UI.Windows;

namespace Korvane.Game.Tests.Objectives;

/// <summary>The quest reward window's two chests: which show, what they pay and the one-shot action of the first.</summary>
public sealed class QuestRewardWindowTests : IDisposable
{
    private readonly MainSceneHost _main = new(sessions: 8);

    public void Dispose() => _main.Dispose();

    private static QuestRewardWindow Window => WindowsManager.QuestRewardWindow;

    private static RewardInformation Reward(ResourceType type, int amount) => new(type, amount, amount, 0, 1);

    /// <summary>
    /// Tests compare this with a snapshot taken earlier, so the balance the scene starts with
    /// doesn't matter.
    /// </summary>
    private static (int Coins, int Crowns) Balance => ((int)GameData.Resources.Coins.Value, (int)GameData.Resources.Crowns.Value);

    private int _received;

    /// <summary>
    /// The usual list pays coins and the tutorial list pays crowns, so the currency that grows
    /// tells which list was used. All values are set before Show, and the 20 frames give the window
    /// time to open before a tap.
    /// </summary>
    private void Open(bool tutorialDone, bool videoReady)
    {
        GameData.Tutorial.IsQuestsTutorialComplete = tutorialDone;
        _main.Native.Answers["Android_RewardVideoIsAvailable"] = videoReady;
        Window.Rewards.Clear();
        Window.Rewards.Add(Reward(ResourceType.Coins, 30));
        UiFixture.SetData(Window, "_tutorialRewards", new List<RewardInformation> { Reward(ResourceType.Crowns, 4) });
        Window.OnRewardReceived = () => _received++;
        Window.Show();
        _main.Step(20);
    }

    [Theory]
    [InlineData(false, true, false, 0, 4)]
    [InlineData(true, false, false, 30, 0)]
    [InlineData(true, true, true, 30, 0)]
    public void The_first_chest_pays_the_tutorial_or_the_usual_rewards_and_the_second_needs_a_video_and_the_tutorial(
        bool tutorialDone, bool videoReady, bool secondShown, int coins, int crowns)
    {
        var before = Balance;
        Open(tutorialDone, videoReady);
        Assert.Equal(secondShown, Window.Right.Root!.ActiveSelf);

        UiFixture.Tap(_main.Game, Window.Left.Button!);
        Window.OnCloseClick(null);
        _main.Step(30);

        Assert.Equal((before.Coins + coins, before.Crowns + crowns), Balance);
        Assert.Equal(1, _received);
    }

    [Fact]
    public void A_press_that_also_ends_the_quests_tutorial_still_opens_the_tutorial_chest()
    {
        var before = Balance;
        // The tutorial's step listens to the chest before the window does and runs first.
        Window.Left.Button!.Click += static _ => GameData.Tutorial.IsQuestsTutorialComplete = true;
        Open(tutorialDone: false, videoReady: true);

        UiFixture.Tap(_main.Game, Window.Left.Button!);
        Window.OnCloseClick(null);
        _main.Step(30);

        Assert.True(GameData.Tutorial.IsQuestsTutorialComplete);
        // The flag is already true when the window handles the tap, yet 4 crowns come and no
        // coins. The list therefore can't be picked from the flag at that moment.
        Assert.Equal((before.Coins, before.Crowns + 4), Balance);
    }

    [Fact]
    public void The_video_opens_the_other_chest_too_and_the_first_chests_action_runs_once()
    {
        var before = Balance;
        Open(tutorialDone: true, videoReady: true);

        UiFixture.Tap(_main.Game, Window.Right.Button!);
        _main.Step(5);
        Assert.False(Window.Right.Button!.SceneObject.ActiveSelf);
        Assert.True(Window.Left.AdButton!.SceneObject.ActiveSelf);
        // The finished video is reported by calling the handler directly, so no player has to run.
        Window.Left.AdButton.OnAdFinished!();
        _main.Step(5);
        Window.OnCloseClick(null);
        _main.Step(30);

        // Two chests at 30 coins each make 60, while the action still ran once and its reference
        // was dropped.
        Assert.Equal(before.Coins + 60, Balance.Coins);
        Assert.Equal(1, _received);
        Assert.Null(Window.OnRewardReceived);
    }
}
