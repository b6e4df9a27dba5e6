/*
 * Checks portals, the timed teleport between worlds, and the reuse of entrances, arrival portals
 * and scenery from earlier trips. Timing tests start with TeleportationBegining or
 * PortalOnActivated and run the clock past each stage. Reuse tests call PrepareWorld or
 * WorldTeleport directly, leave the world, enter it again and compare the returned object with a
 * fresh copy of its template through StateDump. That comparison holds only if both copies stand at
 * the same place and have run the same steps, so the fresh one is made right after the second
 * entry.
 */
using System.Numerics;
using Korvane.Engine;
using Korvane.Level;

namespace Korvane.Game.Tests.Round;

/// <summary>Portals noticing the hero, the teleport's steps on the fixed clock and a custom adventure played through.</summary>
public sealed class PortalsAndTeleportTests
{
    /// <summary>
    /// Puts the portal two units below the hero's position, which is close enough for it to notice
    /// the hero. The component is expected on the template's root.
    /// </summary>
    private static CustomAdventurePortal PortalAtHero(RoundHost round, string template = "Level/Portals/ExitPortal")
    {
        var hero = round.Hero.Transform.Position;
        var portal = round.Runtime.Instantiate(round.Runtime.Assets.Load<SceneObject>(template), new Vector3(hero.X, hero.Y - 2f, 0f), Quaternion.Identity);
        return portal.GetComponent<CustomAdventurePortal>()!;
    }

    /// <summary>
    /// The portal sits inside a level block, so it is looked up among the children. The block is
    /// placed at a height of -50 because the test hands the portal to PortalOnActivated itself and
    /// the hero need not reach it.
    /// </summary>
    private static CustomAdventurePortal SummerlandPortal(RoundHost round)
    {
        var block = round.Runtime.Instantiate(round.Runtime.Assets.Load<SceneObject>("Summerland/Blocks/Portal01"), new Vector3(0f, -50f, 0f), Quaternion.Identity);
        return block.GetComponentInChildren<CustomAdventurePortal>()!;
    }

    /// <summary>
    /// The stay needed lies between the two times: after 1.2 seconds the hero can still leave
    /// without activating, after 1.35 the portal has fired. Switching the portal off with the hero
    /// inside counts as leaving, and no activation follows.
    /// </summary>
    [Theory]
    [InlineData(1.2f, false, "entered left")]
    [InlineData(1.35f, false, "entered activated")]
    [InlineData(1.35f, true, "entered left")]
    public void A_portal_activates_only_after_the_hero_has_stayed_its_time(float stay, bool disableInside, string expected)
    {
        using var round = new RoundHost();
        var events = new List<string>();
        Portal.PlayerEnteredArea += _ => events.Add("entered");
        Portal.PlayerLeftArea += _ => events.Add("left");
        Portal.Activated += _ => events.Add("activated");
        // Without gravity the hero stays where it is, so only the test decides when it leaves the
        // portal's area.
        round.Hero.Rigidbody!.GravityScale = 0f;
        var portal = PortalAtHero(round);
        round.Step(2);
        if (disableInside)
            portal.SceneObject.SetActive(false);
        round.RunSeconds(stay);
        if (!disableInside && events.Count < 3)
            round.Hero.Transform.Position += new Vector3(20f, 0f, 0f);
        round.Step(2);

        // Only the first two events are compared, because moving the hero away after an activation
        // may add a third.
        Assert.Equal(expected, string.Join(' ', events.Take(2)));
        Assert.True(portal.IsExitPortal);
    }

    [Fact]
    public void The_hero_flashes_white_as_it_is_hidden_and_as_it_is_shown_again()
    {
        using var round = new RoundHost();
        round.Controller.StartRound();
        round.Step();
        var animator = round.Hero.GetComponent<Animator>()!;

        round.Level.HeroDeactivation();
        Assert.False(round.Hero.SceneObject.ActiveSelf);
        Assert.True(animator.GetBool("Flash"));

        // The trigger set by the hiding is cleared first, so the Flash state seen next can only
        // come from HeroActivation.
        animator.ResetTrigger("Flash");
        round.Level.HeroActivation();
        round.Step();
        Assert.True(round.Hero.SceneObject.ActiveSelf);
        Assert.Equal("Flash", animator.CurrentState.Name);
        round.RunSeconds(0.2f);
        Assert.NotEqual("Flash", animator.CurrentState.Name);
        Assert.DoesNotContain(round.Game.LogSink.Messages(LogLevel.Warning), w => w.Contains("Flash", StringComparison.Ordinal));
    }

    /// <summary>
    /// Follows one teleport by its times: by 0.65 seconds the hero is hidden, at 1.2 the old world
    /// is still current, by 1.3 the new one is, and by 2.1 the hero is back and the game runs
    /// again. isGameStarted is false from the first call until that last stage.
    /// </summary>
    [Fact]
    public void A_teleport_hides_the_hero_switches_the_world_at_its_x_and_shows_the_hero_again_in_order()
    {
        using var round = new RoundHost();
        round.Controller.StartRound();
        round.Step();
        var level = round.Level;
        var volcano = level.Data[WorldName.Volcano];

        level.TeleportationBegining(WorldName.Volcano, 0.6f);
        Assert.False(GameController.isGameStarted);
        round.RunSeconds(0.65f);
        Assert.False(round.Hero.SceneObject.ActiveSelf);
        // Taken while the hero is hidden and before the switch, as the new entrance must appear
        // within one unit of this X.
        var startX = round.Hero.Transform.Position.X;
        Assert.Equal(WorldName.Summerland, LevelController.CurrentWorldName.Value);
        round.RunSeconds(0.55f);
        Assert.Equal(WorldName.Summerland, LevelController.CurrentWorldName.Value);
        round.RunSeconds(0.1f);

        Assert.Equal(WorldName.Volcano, LevelController.CurrentWorldName.Value);
        Assert.Equal(WorldName.Volcano, MusicScript.Instance.Playing);
        var entrance = Assert.IsAssignableFrom<WorldEntranceLevelBlock>(level.CurrentBlock);
        Assert.Equal(100f, entrance.Transform.Position.Y);
        Assert.InRange(entrance.Transform.Position.X, startX - 1f, startX + 1f);
        Assert.Same(entrance, level.CachedBlocks(WorldName.Volcano)[LevelController.InitialLevelBlocksId]);
        // The sky renderer is a private field read by reflection, so renaming _skyBackground
        // breaks this check at run time and not at compile time.
        Assert.Same(volcano.SkyBackgroundSprite, round.Runtime.FindFirst<LevelController>()!.GetType()
            .GetField("_skyBackground", System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Instance)!
            .GetValue(level) is SpriteRenderer sky ? sky.Sprite : null);
        Assert.Empty(level.CachedBlocks(WorldName.Summerland));
        Assert.False(round.Hero.SceneObject.ActiveSelf);
        Assert.False(GameController.isGameStarted);

        round.RunSeconds(0.8f);
        Assert.True(round.Hero.SceneObject.ActiveSelf);
        Assert.True(GameController.isGameStarted);
        Assert.Empty(round.Errors);
    }

    /// <summary>
    /// Leaves an entrance, prepares the same world again and expects the same object back in the
    /// state of a new one. With Island2 destroyed the old entrance cannot be used again: it must be
    /// destroyed and another one put in its place.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void An_entrance_of_an_earlier_visit_comes_back_as_a_new_one_unless_a_part_of_it_is_gone(bool partGone)
    {
        using var round = new RoundHost();
        round.Controller.StartRound();
        round.Step();
        var level = round.Level;
        level.PrepareWorld(WorldName.Summerland);
        var first = Assert.IsAssignableFrom<WorldEntranceLevelBlock>(level.CurrentBlock);
        var template = first.SceneObject.Origin!;
        // Its coin placed every time, so the two copies compared hold one each.
        var coins = first.GetComponentInChildren<CollectableResourceSpawner>(includeInactive: true)!;
        // Set on the template for the copies made later and on the first entrance, which already
        // exists and would keep its own probability.
        UI.UiFixture.SetData(template.GetComponentInChildren<CollectableResourceSpawner>(includeInactive: true)!, "_spawnProbability", 1f);
        UI.UiFixture.SetData(coins, "_spawnProbability", 1f);
        round.Hero.SceneObject.SetActive(true);
        round.Step(30);
        if (partGone)
            round.Runtime.Destroy(first.Transform.Find("Islands/Island2")!.SceneObject);
        // Left behind as the chain leaves a block, then the same world again.
        first.SceneObject.SetActive(false);
        round.Step(2);

        level.PrepareWorld(WorldName.Summerland);
        var again = Assert.IsAssignableFrom<WorldEntranceLevelBlock>(level.CurrentBlock);
        // Made before any further step, so that both copies run the same three steps and their
        // dumps can match.
        var fresh = round.Runtime.Instantiate(template, again.Transform.Position, Quaternion.Identity);
        round.Step(3);

        Assert.Equal(!partGone, ReferenceEquals(first, again));
        Assert.Equal(partGone, first.IsDestroyed);
        Assert.Equal(StateDump.Of(fresh), StateDump.Of(again.SceneObject));
        Assert.Empty(round.Errors);
    }

    /// <summary>
    /// Here the entrance is left through a round's reset instead of being switched off by hand. It
    /// must be out of the hierarchy after the reset, and the next PrepareWorld has to bring back
    /// the same object, equal to a new copy.
    /// </summary>
    [Theory]
    [InlineData(WorldName.Jotunheim, true)]
    [InlineData(WorldName.Tropics, true)]
    [InlineData(WorldName.Volcano, true)]
    public void Another_worlds_entrance_a_reset_leaves_is_the_next_trips_entrance_as_a_new_one_would_be(WorldName world, bool kept)
    {
        using var round = new RoundHost();
        round.Controller.StartRound();
        round.Step();
        var level = round.Level;
        level.PrepareWorld(world);
        var first = Assert.IsAssignableFrom<WorldEntranceLevelBlock>(level.CurrentBlock);
        var template = first.SceneObject.Origin!;
        // Coins placed every time, so the two copies compared hold the same.
        foreach (var coins in template.GetComponentsInChildren<CollectableResourceSpawner>(includeInactive: true)
            .Concat(first.GetComponentsInChildren<CollectableResourceSpawner>(includeInactive: true)))
            UI.UiFixture.SetData(coins, "_spawnProbability", 1f);
        round.Hero.SceneObject.SetActive(true);
        round.Step(30);
        // The level's part of a round's reset: every other world's blocks leave.
        level.GameControllerOnReset();
        round.Step(2);
        Assert.False(first.SceneObject.ActiveInHierarchy);

        level.PrepareWorld(world);
        var again = Assert.IsAssignableFrom<WorldEntranceLevelBlock>(level.CurrentBlock);
        var fresh = round.Runtime.Instantiate(template, again.Transform.Position, Quaternion.Identity);
        round.Step(3);

        Assert.Equal(kept, ReferenceEquals(first, again));
        Assert.Equal(!kept, first.IsDestroyed);
        Assert.Equal(StateDump.Of(fresh), StateDump.Of(again.SceneObject));
        Assert.Empty(round.Errors);
    }

    [Fact]
    public void An_adventures_arrival_portal_is_kept_at_its_end_and_the_next_arrival_places_it_as_a_new_one()
    {
        using var round = new RoundHost();
        round.Controller.StartRound();
        round.Step();
        var level = round.Level;
        // The arrival portal is recognised by its Origin, Summerland's portal template, even
        // though the adventure takes place in Volcano.
        var template = level.Data[WorldName.Summerland].Portal!.SceneObject;
        var adventure = CustomAdventures.Instance!.All.First(a => a.WorldName == WorldName.Volcano);
        var running = typeof(LevelController).GetField("_customAdventure", System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Static)!;
        CustomAdventurePortal Arrive()
        {
            // The running adventure is a private static field, set by reflection because
            // WorldTeleport is called here without a portal having chosen one. Renaming the field
            // breaks the test at run time.
            running.SetValue(null, adventure);
            level.WorldTeleport(WorldName.Volcano);
            // Single throws unless exactly one active copy exists, so a second arrival that left
            // two portals standing would fail here. For the same reason the comparison copy is
            // made only after the call.
            return round.Runtime.FindAll<CustomAdventurePortal>().Single(p => ReferenceEquals(p.SceneObject.Origin, template) && p.SceneObject.ActiveInHierarchy);
        }

        var first = Arrive();
        round.RunSeconds(EntrancePortalSeconds);
        Assert.False(first.SceneObject.IsInPlay);
        // Home again (a round's reset), then the next trip.
        level.GameControllerOnReset();
        round.Step(2);
        var again = Arrive();
        var fresh = round.Runtime.Instantiate(template, again.Transform.Position, Quaternion.Identity);
        round.Step(3);

        Assert.Same(first, again);
        Assert.Equal(StateDump.Of(fresh), StateDump.Of(again.SceneObject));
        Assert.Empty(round.Errors);
    }

    [Theory]
    [InlineData(WorldName.Jotunheim)]
    [InlineData(WorldName.Tropics)]
    public void A_worlds_scenery_that_travels_with_the_level_is_kept_off_between_trips_and_placed_as_a_new_one(WorldName world)
    {
        using var round = new RoundHost();
        round.Controller.StartRound();
        round.Step();
        var level = round.Level;
        var template = level.Data[world].LevelAttachedObject!.SceneObject;
        // Inactive copies are searched too, since the scenery is switched off between trips.
        // Single also requires that only one copy be left undestroyed, so this has to run before
        // the fresh copy is made.
        LevelAttachedObject Attached() =>
            round.Runtime.FindAll<LevelAttachedObject>(includeInactive: true).Single(a => ReferenceEquals(a.SceneObject.Origin, template) && !a.IsDestroyed);

        level.PrepareWorld(world);
        var first = Attached();
        round.Step(30);
        // A round's reset leaves the world: the scenery goes off at once.
        level.GameControllerOnReset();
        Assert.False(first.SceneObject.ActiveSelf);
        round.Step(2);
        // The level is moved between the trips, so scenery that came back at its old place would
        // differ from the fresh copy at the current block.
        level.Transform.Position += new Vector3(50f, 0f, 0f);
        level.PrepareWorld(world);
        var again = Attached();
        var fresh = round.Runtime.Instantiate(template, level.CurrentBlock!.Transform.Position, Quaternion.Identity);
        round.Step(3);

        Assert.Same(first, again);
        Assert.Equal(StateDump.Of(fresh), StateDump.Of(again.SceneObject));
        Assert.Empty(round.Errors);
    }

    /// <summary>
    /// The margin of 0.2 seconds takes the clock safely past the end of the portal's lifetime.
    /// </summary>
    private const float EntrancePortalSeconds = LevelController.EntrancePortalLifetime + 0.2f;

    [Fact]
    public void A_reset_during_a_teleport_cancels_its_world_switch_and_a_game_over_skips_it()
    {
        using var round = new RoundHost();
        round.Controller.StartRound();
        round.Level.TeleportationBegining(WorldName.Volcano, 0.6f);
        round.RunSeconds(0.3f);
        round.Hero.DeathAhead();
        // Together with the 0.3 seconds before the death this makes 1.5, later than the 1.3 by
        // which an undisturbed teleport has switched worlds. The run after GameReset is also 1.5
        // seconds long.
        round.RunSeconds(1.2f);
        Assert.Equal(WorldName.Summerland, LevelController.CurrentWorldName.Value);

        round.Controller.StartRound();
        round.Level.TeleportationBegining(WorldName.Volcano, 0.6f);
        round.Controller.GameReset();
        round.RunSeconds(1.5f);
        Assert.Equal(WorldName.Summerland, LevelController.CurrentWorldName.Value);
        Assert.False(round.Level.IsTeleporting);
    }

    [Fact]
    public void A_custom_adventure_plays_its_parts_in_order_then_its_exit_leads_home_with_the_distance_kept()
    {
        using var round = new RoundHost();
        round.Controller.StartRound();
        round.Step();
        var level = round.Level;
        var hero = round.Hero;
        var home = hero.Transform.Position;
        GameController.Points = 25;
        hero.StartX = -2f;
        // From a StartX of -2 to 98 are 100 units, which agrees with the 25 points at four units
        // each.
        hero.Transform.Position = home with { X = 98f };

        level.PortalOnActivated(SummerlandPortal(round));
        Assert.Equal(-4f, hero.StartX, 3);
        // Back on the start block, short of its checkpoint, so no block is asked for before the trip.
        hero.Transform.Position = home;
        // StartX moves along with the hero, so the distance stays at 100 after it is put back
        // home.
        hero.StartX = home.X - 100f;
        var adventure = LevelController.CurrentCustomAdventure!;
        round.RunSeconds(1.4f);
        Assert.Equal(adventure.WorldName, LevelController.CurrentWorldName.Value);

        for (var part = 0; part < adventure.Parts.Count; part++)
        {
            level.BlockSet();
            // A block is loaded over several frames, so the name is read only once loading has
            // ended; RunUntil returns false if that does not happen within its limit.
            Assert.True(round.RunUntil(() => !level.IsLoadingBlock, 20));
            var name = level.CurrentBlock!.SceneObject.Name;
            // A part may list several blocks and any of them will do. The slash makes the whole
            // last segment of the path match, so "/Bridge" does not accept a path ending in
            // "OldBridge".
            Assert.True(adventure.Parts[part].Any(r => r.Path.EndsWith("/" + name, StringComparison.Ordinal)), $"part {part}: {name}");
        }
        var last = level.CurrentBlock;
        // With all parts used up, asking for another block changes nothing; the hero stays on the
        // last part, which must hold the exit portal.
        level.BlockSet();
        round.Step(3);
        Assert.Same(last, level.CurrentBlock);

        var exit = last!.GetComponentInChildren<CustomAdventurePortal>();
        Assert.True(exit is { IsExitPortal: true }, "the last part holds no way home");
        level.PortalOnActivated(exit!);
        // The adventure ends as soon as the exit is activated, while the world changes only later,
        // during the teleport home.
        Assert.Null(LevelController.CurrentCustomAdventure);
        round.RunSeconds(1.4f);
        Assert.Equal(WorldName.Summerland, LevelController.CurrentWorldName.Value);
        Assert.Equal("Entrance", level.CurrentBlock!.SceneObject.Name);
        Assert.Empty(round.Errors);
    }

    /// <summary>
    /// Both cases log an error and carry on: an unknown name gives null with the name in the
    /// message, and an exit used outside an adventure still starts the teleport.
    /// </summary>
    [Fact]
    public void An_unknown_adventure_is_reported_and_an_exit_with_none_running_still_leads_home()
    {
        using var round = new RoundHost();
        round.Controller.StartRound();
        Assert.Null(CustomAdventures.Get("NoSuchTrip"));
        Assert.Contains(round.Errors, e => e.Contains(CustomAdventures.UnknownAdventureMessage + "NoSuchTrip", StringComparison.Ordinal));

        round.Level.PortalOnActivated(PortalAtHero(round));
        Assert.Contains(round.Errors, e => e.Contains(LevelController.AdventureNotRunningMessage, StringComparison.Ordinal));
        Assert.True(round.Level.IsTeleporting);
    }
}
