/*
 * Checks that a rescue block frees the follower it was placed for, and that the game page returns
 * if the hero dies during a rescue. The first two tests set the phase and the saved flags, ask the
 * level for two blocks in boss time and invoke the private OnTriggerBegin of the second one. What
 * the level offers depends on the table order in FollowersData and on who is already saved, so
 * those flags must be set before the blocks are requested.
 */
using Korvane.Engine;
using Korvane.Units.Followers;

namespace Korvane.Game.Tests.Round;

/// <summary>The rescue trigger frees the follower the level offered: the block's own captive.</summary>
public sealed class FollowerRescueTests
{
    /// <summary>
    /// Kinds listed here must be obtained by StrictPhase and be due at a phase with a boss; the
    /// test asserts both before it goes on.
    /// </summary>
    public static TheoryData<FollowerType> StoryKinds => new() { FollowerType.Princess, FollowerType.Falcon, FollowerType.Elf, FollowerType.Fay, FollowerType.Wizard };

    [Theory]
    [MemberData(nameof(StoryKinds))]
    public void Each_story_follower_is_met_after_a_boss_in_table_order_and_its_own_block_frees_it(FollowerType kind)
    {
        using var round = new RoundHost();
        // Every story kind before it in the table is free already.
        foreach (var data in FollowersData.Data.Values)
        {
            // Stops at the kind under test, so it and the kinds after it in the table stay
            // captive.
            if (data.FollowerType == kind)
                break;
            if (data.ObtainingType == FollowerObtainingType.StrictPhase)
                GameData.Followers.SetWasFollowerSaved(data.FollowerType, true);
        }
        var own = FollowersData.Data[kind];
        Assert.Equal(FollowerObtainingType.StrictPhase, own.ObtainingType);
        // A phase that brings a boss in Summerland.
        Assert.True(own.Phase is 3 or 5 or >= 7, $"{kind} is due at phase {own.Phase}, which has no boss");
        round.Controller.PhaseBorders = [];
        GameController.Phase = own.Phase;
        // Taken before the rescue, so the later comparison shows that this kind was added and no
        // other changed.
        var savedBefore = SavedStoryKinds();
        var rescued = new List<FollowerType>();
        Action<FollowerType> onRescued = rescued.Add;
        // The event is static and outlives the round, so the handler is removed in the finally
        // block even when an assertion fails.
        FollowersManager.Rescued += onRescued;
        try
        {
            round.Level.IsBossTime = true;
            // The first block in boss time is passed over; the rescue comes with the one after it.
            NextBlock(round);
            var block = NextBlock(round);

            Assert.Equal(own.RescueBlock.Path, "Summerland/Blocks/" + block.SceneObject.Name);
            var trigger = block.GetComponentInChildren<Korvane.Level.FollowerSavingScript>()!;
            var heroCollider = round.Hero.GetComponentInChildren<Collider>()!;
            typeof(Korvane.Level.FollowerSavingScript).GetMethod("OnTriggerBegin", System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Instance)!
                .Invoke(trigger, [heroCollider]);

            Assert.Equal([kind], rescued);
            // Both sides are sorted because Append puts the new kind last, while the saved list
            // follows the table.
            Assert.Equal(savedBefore.Append(kind).Order(), SavedStoryKinds().Order());
            Assert.Empty(round.Errors);
        }
        finally
        {
            FollowersManager.Rescued -= onRescued;
        }
    }

    [Fact]
    public void A_block_placed_for_one_kind_frees_that_kind_though_an_earlier_record_shares_its_phase()
    {
        using var round = new RoundHost();
        round.Controller.PhaseBorders = [];
        GameController.Phase = 3;
        // Puts Fay and Elf on the same phase, so that phase alone cannot tell which of them a
        // block holds.
        FollowersData.Override[FollowerType.Fay] = new FollowerData
        {
            ObtainingType = FollowerObtainingType.StrictPhase,
            Phase = 3,
            FollowerType = FollowerType.Fay,
            RescueBlock = new LevelBlockReference("Summerland/Blocks/RescueFay"),
        };
        FollowersData.Override[FollowerType.Elf] = new FollowerData
        {
            ObtainingType = FollowerObtainingType.StrictPhase,
            Phase = 3,
            FollowerType = FollowerType.Elf,
            RescueBlock = new LevelBlockReference("Summerland/Blocks/RescueElf"),
        };
        foreach (var data in FollowersData.Data.Values)
            if (data.FollowerType is not (FollowerType.Fay or FollowerType.Elf) && data.ObtainingType == FollowerObtainingType.StrictPhase)
                GameData.Followers.SetWasFollowerSaved(data.FollowerType, true);
        // Which of the two comes first is read from the table instead of assumed, so the test
        // holds for either order.
        var first = FollowersData.Data.Keys.First(k => k is FollowerType.Fay or FollowerType.Elf);
        var second = first == FollowerType.Fay ? FollowerType.Elf : FollowerType.Fay;
        // With the first one saved, the level has to offer the block of the second.
        GameData.Followers.SetWasFollowerSaved(first, true);

        round.Level.IsBossTime = true;
        NextBlock(round);
        var block = NextBlock(round);
        var trigger = block.GetComponentInChildren<Korvane.Level.FollowerSavingScript>()!;
        // Makes the first one captive again after the block is placed. A trigger that looked up
        // its follower by phase only now would free the wrong one.
        GameData.Followers.SetWasFollowerSaved(first, false);
        typeof(Korvane.Level.FollowerSavingScript).GetMethod("OnTriggerBegin", System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Instance)!
            .Invoke(trigger, [round.Hero.GetComponentInChildren<Collider>()!]);

        // The phase's first record is captive again, yet the block holds the other one.
        Assert.True(GameData.Followers.GetWasFollowerSaved(second));
        Assert.False(GameData.Followers.GetWasFollowerSaved(first));
    }

    private static List<FollowerType> SavedStoryKinds() =>
        [.. FollowersData.Data.Values.Where(static d => d.ObtainingType == FollowerObtainingType.StrictPhase && GameData.Followers.GetWasFollowerSaved(d.FollowerType)).Select(static d => d.FollowerType)];

    private static LevelBlock NextBlock(RoundHost round) => LevelChainTests.NextBlock(round).Block;

    [Fact]
    public void A_hero_that_dies_inside_the_rescue_gets_the_game_page_back()
    {
        // This test needs the real screens, as it watches the game page being hidden and shown
        // again.
        using var main = new UI.MainSceneHost(sessions: 5);
        UI.UiFixture.Tap(main.Game, Korvane.UI.ScreensManager.CurrentScreen!.GetComponentInChildren<Korvane.UI.Components.TapToStartComponent>()!);
        main.Step(30);
        var page = Korvane.UI.ScreensManager.CurrentScreen!;
        var hero = GameController.PlayerCharacter!;
        // A bare trigger with no captive is enough here, since only the page is checked.
        var rescue = new Korvane.Engine.SceneObject("Rescue").AddComponent<Korvane.Level.FollowerSavingScript>();

        // The hero walks into the rescue trigger.
        typeof(Korvane.Level.FollowerSavingScript).GetMethod("OnTriggerBegin", System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Instance)!
            .Invoke(rescue, [hero.GetComponentInChildren<Korvane.Engine.Collider>()!]);
        main.Step(60);
        Assert.False(page.SceneObject.ActiveSelf);

        // The hero dies with the trigger entered but not left, so the page has to come back
        // without OnTriggerEnd.
        hero.SpeedDeath();
        main.Step(5);
        Assert.True(page.SceneObject.ActiveSelf);
    }
}
