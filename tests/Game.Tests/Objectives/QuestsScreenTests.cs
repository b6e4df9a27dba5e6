/*
 * Walks the quests page through its screens, buttons and prices on the main scene. Open reaches
 * the page from a chosen screen, because a visit after a round behaves differently from one made
 * from the start screen. Slot finds the slot object for a data index, and Shown and Active read
 * its labels and visibility by path. The price rules are checked as plain static calls, while the
 * long test takes one slot from purchase through reward and waiting to a new quest.
 */
using Korvane.Engine;
using Korvane.Game.Tests.UI;
using Korvane.Objectives.Quests;
using Korvane.UI;
using Korvane.UI.Screens;
using Korvane.UI.Screens.Quests;

namespace Korvane.Game.Tests.Objectives;

/// <summary>The quests page on the main scene: prices, a slot's buttons through its states, and the visit after a round.</summary>
public sealed class QuestsScreenTests : IDisposable
{
    private readonly MainSceneHost _host = new(sessions: 5);

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Moves to the wanted previous screen first, unless it is already current, and then to the
    /// quests page. The cast fails the test if another screen has come up instead.
    /// </summary>
    private QuestsScreen Open(ScreenName from = ScreenName.Start)
    {
        if (ScreensManager.CurrentScreen?.ScreenName != from)
            ScreensManager.OpenScreen(from, true);
        _host.Step(5);
        ScreensManager.OpenScreen(ScreenName.Quests, true);
        _host.Step(30);
        return (QuestsScreen)ScreensManager.CurrentScreen!;
    }

    private QuestSlot Slot(int index) => _host.Game.Runtime.FindAll<QuestSlot>().Single(s => s.DataIndex == index);

    private static string Shown(string path, QuestSlot slot) =>
        slot.SceneObject.Transform.Find(path)!.SceneObject.GetComponent<Label>()!.Text;

    /// <summary>
    /// Looks at the whole hierarchy, so a child of a hidden parent counts as hidden even if its own
    /// flag is on.
    /// </summary>
    private static bool Active(string path, QuestSlot slot) => slot.SceneObject.Transform.Find(path)!.SceneObject.ActiveInHierarchy;

    /// <summary>
    /// Started blocks of 20 minutes are counted: 60 minutes is exactly 3, 61 opens a fourth, and
    /// half a minute already costs 1.
    /// </summary>
    [Theory]
    [InlineData(59.0, 3)]
    [InlineData(60.0, 3)]
    [InlineData(61.0, 4)]
    [InlineData(0.5, 1)]
    [InlineData(240.0, 12)]
    public void Skipping_the_wait_costs_a_crown_for_every_started_twenty_minutes(double minutes, int crowns) =>
        Assert.Equal(crowns, QuestSlot.SkipPrice(TimeSpan.FromMinutes(minutes)));

    /// <summary>
    /// With 4 of 5 done a fifth is missing, which is 2 of the 10 crowns; with 1 of 3 done the
    /// missing 6.67 rounds up to 7. The 9 of 10 row pins 2 although a tenth of ten is 1, so an
    /// exact integer round-up would change that price.
    /// </summary>
    [Theory]
    [InlineData(0, 5, 10)]
    [InlineData(4, 5, 2)]
    [InlineData(9, 10, 2)]
    [InlineData(1, 3, 7)]
    public void Finishing_now_costs_up_to_ten_crowns_by_the_share_still_missing(int progress, int required, int crowns) =>
        Assert.Equal(crowns, QuestSlot.CompletePrice(progress, required));

    [Fact]
    public void A_slot_is_bought_collected_then_waits_and_its_wait_is_skipped_for_crowns()
    {
        Open();
        var slot = Slot(0);
        var data = GameData.Quests.Data[0];
        Assert.Equal(QuestsDescriptions.GetTutorialQuestId, data.Id);
        Assert.Equal(Money.ToString(10, ResourceType.Crowns), Shown("Buttons/Button/Price", slot));

        // The first tap comes before the crowns are set: it must open the deficit window and leave
        // the quest unfinished.
        UiFixture.Tap(_host.Game, slot.Button!);
        Assert.True(WindowsManager.ResourceDeficitWindow.IsShown);
        Assert.False(QuestsManager.QuestsModels[0]!.IsComplete);
        WindowsManager.ResourceDeficitWindow.Hide(true, null);
        _host.Step(10);

        GameData.Resources.Crowns.Value = 30;
        UiFixture.Tap(_host.Game, slot.Button!);
        Assert.Equal(20, (int)GameData.Resources.Crowns.Value);
        Assert.True(QuestsManager.QuestsModels[0]!.IsComplete);
        Assert.True(Active("Buttons/Button/Get", slot));
        Assert.False(Active("Buttons/Button/Price", slot));

        // Set before the reward window opens, so that no video is on offer there.
        _host.Native.Answers["Android_RewardVideoIsAvailable"] = false;
        CollectAndFinish(slot);
        _host.Step(60);
        Assert.Equal(-1, data.Id);
        Assert.True(Active("Timeout", slot));
        // The wait after a reward is four hours, and 240 minutes in blocks of 20 cost 12 crowns.
        Assert.Equal(Money.ToString(12, ResourceType.Crowns), Shown("Buttons/Button/Price", slot));

        // Read again here because the reward just collected may have changed the balance.
        var crowns = (int)GameData.Resources.Crowns.Value;
        UiFixture.Tap(_host.Game, slot.Button!);
        _host.Step(60);
        Assert.Equal(crowns - 12, (int)GameData.Resources.Crowns.Value);
        Assert.NotEqual(-1, data.Id);
        Assert.True(Active("Title", slot));
        Assert.False(Active("Timeout", slot));
    }

    /// <summary>
    /// Collects a finished quest through the reward window. The slot must still hold its quest id
    /// while that window is open; the caller finds it at -1 after the window has closed.
    /// </summary>
    private void CollectAndFinish(QuestSlot slot)
    {
        UiFixture.Tap(_host.Game, slot.Button!);
        _host.Step(20);
        var window = WindowsManager.QuestRewardWindow;
        Assert.True(window.IsShown);
        Assert.NotEqual(-1, GameData.Quests.Data[0].Id);
        UiFixture.Tap(_host.Game, window.Left.Button!);
        window.OnCloseClick(null);
        _host.Step(20);
    }

    [Fact]
    public void After_a_round_the_page_shows_without_buttons_and_returns_by_itself()
    {
        var page = Open(ScreenName.GameOver);

        Assert.False(page.CloseButton!.SceneObject.ActiveSelf);
        Assert.False(Active("Buttons", Slot(1)));
        // No input is given during these seconds; the page has to leave for the game over screen
        // by itself.
        _host.Game.Host.RunSeconds(3.5f);

        Assert.Equal(ScreenName.GameOver, ScreensManager.CurrentScreen!.ScreenName);
        Assert.True(QuestsScreen.WasDisplayed);

        Open();
        // Uses the page object from the first visit, so what that visit hid must be shown again on
        // the same object.
        Assert.True(page.CloseButton!.SceneObject.ActiveSelf);
        Assert.True(Active("Buttons", Slot(1)));
    }
}
