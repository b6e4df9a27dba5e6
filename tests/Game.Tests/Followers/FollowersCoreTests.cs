/*
 * Checks how FollowersManager keeps, saves and releases followers over a round, and where the
 * kinds stand at home. RoundHost runs the game with its round controller, hero and preferences.
 * Saved kinds and the selection live in GameData, the reset turns them into instances, and
 * StartRound sends out the selected one. FollowersData.Override replaces table entries where a
 * test needs its own phases or a missing template. Instances are counted after a step, so that
 * destroyed ones are not taken for live ones.
 */
using System.Numerics;
using Korvane.Engine;
using Korvane.Game.Tests.Round;
using Korvane.Units.Followers;

namespace Korvane.Game.Tests.Followers;

public sealed class FollowersCoreTests
{
    /// <summary>
    /// The kinds in the manager's own order, which the comparisons with a list rely on.
    /// </summary>
    private static List<FollowerType> Kinds() => FollowersManager.Instance.Followers.Select(f => f.FollowerType).ToList();

    [Fact]
    public void Resets_keep_one_home_instance_per_available_kind_and_only_the_selected_one_moves_out()
    {
        using var round = new RoundHost();
        // Nothing has been saved yet, so the Angel is the kind that is there from the start.
        Assert.Equal([FollowerType.Angel], Kinds());

        GameData.Followers.SetWasFollowerSaved(FollowerType.Elf, true);
        Assert.Equal(1, round.Game.Preferences.GetInt("IsElfWasSaved", 0));
        FollowersManager.Instance.ResetFollowers();
        // Resetting the same kind again must replace or keep its instance, not add a second one.
        FollowersManager.Instance.ResetFollower(FollowerType.Elf);
        FollowersManager.Instance.ResetFollower(FollowerType.Elf);
        round.Step();
        Assert.Equal([FollowerType.Angel, FollowerType.Elf], Kinds());
        Assert.Single(round.Runtime.FindAll<Elf>(true));

        GameData.Followers.SelectedFollowerType.Value = FollowerType.Elf;
        // Choosing a kind writes its number to the preferences at once, without a separate save.
        Assert.Equal((int)FollowerType.Elf, round.Game.Preferences.GetInt("SelectedFolowerType", -1));
        round.Controller.StartRound();
        var elf = round.Runtime.FindAll<Elf>(true)[0];
        var angel = round.Runtime.FindAll<Angel>(true)[0];
        Assert.True(elf.IsFollowing && elf.Enabled);
        Assert.Same(round.Hero, elf.Owner);
        Assert.False(angel.IsFollowing || angel.Enabled);
    }

    [Fact]
    public void Without_a_selection_nobody_leaves_home_and_the_reset_brings_every_instance_back_there()
    {
        using var round = new RoundHost();
        var before = round.Runtime.FindAll<Angel>(true)[0];
        var home = before.Transform.Position;
        round.Controller.StartRound();
        Assert.False(before.IsFollowing);
        // Moved away from home, so that an unchanged position after the reset cannot pass for a
        // return.
        before.Transform.Position += new System.Numerics.Vector3(5f, 1f, 0f);

        round.Controller.GameReset();
        round.Step();

        var after = Assert.Single(round.Runtime.FindAll<Angel>(true));
        Assert.False(after.Enabled);
        Assert.Equal(home.X, after.Transform.Position.X, 0.01f);
    }

    [Fact]
    public void Saving_stores_the_phases_kind_or_the_previous_phases_and_makes_its_introduction_due_while_an_unknown_phase_is_logged()
    {
        using var round = new RoundHost();
        // Phase -1 takes each kind out of the search by phase, so that the two records set next,
        // Falcon for 1 and Wizard for 4, are the ones that can match.
        foreach (var data in FollowersData.Data.Values)
            FollowersData.Override[data.FollowerType] = new FollowerData { FollowerType = data.FollowerType, Phase = -1, Follower = data.Follower };
        FollowersData.Override[FollowerType.Falcon] = new FollowerData { FollowerType = FollowerType.Falcon, ObtainingType = FollowerObtainingType.StrictPhase, Phase = 1 };
        FollowersData.Override[FollowerType.Wizard] = new FollowerData { FollowerType = FollowerType.Wizard, ObtainingType = FollowerObtainingType.StrictPhase, Phase = 4 };
        FollowersManager.Instance.Saving(1);

        Assert.True(GameData.Followers.GetWasFollowerSaved(FollowerType.Falcon));
        // The introduction is due at about the present moment; the 5 s leave room for a slow run.
        Assert.True(Math.Abs((GameData.Common.NextIntroTime - UnbiasedTime.UtcNow).TotalSeconds) < 5);
        Assert.DoesNotContain(round.Runtime.FindAll<Falcon>(true), f => f.IsAlive());

        // No record for phase 5: the previous phase's, while still captive.
        FollowersManager.Instance.Saving(5);
        Assert.True(GameData.Followers.GetWasFollowerSaved(FollowerType.Wizard));
        // The Wizard is no longer captive after the first call, so the previous phase has nothing
        // to offer and the same call now logs an error.
        FollowersManager.Instance.Saving(5);
        Assert.Contains("Unable to find follower data for phase: 5", round.Errors);
        FollowersManager.Instance.Saving(77);
        Assert.Contains("Unable to find follower data for phase: 77", round.Errors);
    }

    [Fact]
    public void Intro_time_is_over_once_the_five_story_kinds_are_available_and_the_rescue_opens_the_feature()
    {
        using var round = new RoundHost();
        Assert.False(FollowersManager.AreFollowersAvailable);
        FollowersManager.Instance.Saving(FollowerType.Princess);
        Assert.True(FollowersManager.AreFollowersAvailable);
        foreach (var kind in new[] { FollowerType.Falcon, FollowerType.Elf, FollowerType.Fay, FollowerType.Wizard })
            GameData.Followers.SetWasFollowerSaved(kind, true);
        // A default date lies far in the past, so the false below comes from the five saved kinds
        // and not from a time still to come.
        GameData.Common.NextIntroTime = default;

        Assert.False(FollowersManager.IsIntroTime);
    }

    /// <summary>
    /// 3 is the number of Fay, while 42 and -1 belong to no kind and read as no selection.
    /// </summary>
    [Theory]
    [InlineData(42, null)]
    [InlineData(-1, null)]
    [InlineData(3, FollowerType.Fay)]
    public void A_stored_selection_reads_as_its_kind_or_as_none(int stored, FollowerType? expected)
    {
        using var round = new RoundHost();
        round.Game.Preferences.SetInt("SelectedFolowerType", stored);
        // The value was written straight into the preferences, so the cache has to be dropped for
        // the next read to see it.
        GameData.ResetCaches();

        Assert.Equal(expected, GameData.Followers.SelectedFollowerType.Value);
    }

    /// <summary>
    /// With Falcon as the only override entry, even the Angel is not made. The saved Wizard finds
    /// no template and is logged as a warning, and the list stays empty instead of the reset
    /// failing.
    /// </summary>
    [Fact]
    public void A_kind_without_a_table_entry_is_skipped_with_a_log_line()
    {
        using var round = new RoundHost();
        FollowersData.Override[FollowerType.Falcon] = new FollowerData { FollowerType = FollowerType.Falcon };
        GameData.Followers.SetWasFollowerSaved(FollowerType.Wizard, true);

        FollowersManager.Instance.ResetFollowers();

        Assert.Empty(FollowersManager.Instance.Followers);
        Assert.Contains(round.Game.LogSink.Messages(LogLevel.Warning), m => m.Contains("No follower template for Wizard", StringComparison.Ordinal));
    }

    [Fact]
    public void Arriving_in_downhill_stops_a_following_instance_where_it_stands()
    {
        using var round = new RoundHost();
        GameData.Followers.SelectedFollowerType.Value = FollowerType.Angel;
        round.Controller.StartRound();
        var angel = round.Runtime.FindAll<Angel>(true)[0];
        Assert.True(angel.IsFollowing);

        LevelController.CurrentWorldName.Value = WorldName.Downhill;
        // Taken right after the change of world, so that even a small drift during the ten steps
        // would fail the exact comparison.
        var at = angel.Transform.Position;
        round.Step(10);

        Assert.False(angel.IsFollowing || angel.Enabled);
        Assert.Null(angel.Owner);
        Assert.Equal(at, angel.Transform.Position);
    }

    /// <summary>
    /// The last value tells how to read x and y: as an offset from the hero when true, as a fixed
    /// point when false. With the hero at (-7, -2), the Falcon belongs at (-9, -1.5), while the Elf
    /// stays at (2, -3). The z is absolute in both cases.
    /// </summary>
    public static TheoryData<FollowerType, float, float, float, bool> HomeSpots => new()
    {
        { FollowerType.Falcon, -2f, 0.5f, -0.0009f, true },
        { FollowerType.Elf, 2f, -3f, -0.0009f, false },
        { FollowerType.Fay, 3f, 3f, -0.0009f, true },
        { FollowerType.Wizard, 0.5f, -3f, -0.0009f, false },
        { FollowerType.AirBaloon, 4f, 4f, -0.0009f, true },
        { FollowerType.Angel, -1.5f, 3.5f, -0.0009f, true },
        { FollowerType.PirateMonkey, 2.714f, 1f, -0.0009f, false },
        { FollowerType.Reappy, 1.15f, 3f, -0.0009f, true },
        { FollowerType.Vikings, 4f, -3f, -0.0009f, false },
    };

    [Theory]
    [MemberData(nameof(HomeSpots))]
    public void Every_kind_stands_at_its_home_spot_by_the_hero_or_at_a_fixed_point(FollowerType kind, float x, float y, float z, bool byHero)
    {
        using var round = new RoundHost();
        // Away from the origin, where an offset and a fixed point would come out the same.
        round.Hero.Transform.Position = new Vector3(-7f, -2f, 0f);
        var follower = SceneObject.Instantiate(FollowersData.Data[kind].Follower!);

        follower.ResetPosition();

        var expected = byHero ? new Vector3(-7f + x, -2f + y, z) : new Vector3(x, y, z);
        Assert.True(Vector3.Distance(expected, follower.Transform.Position) < 1e-4f, $"{kind} at {follower.Transform.Position}");
    }

    [Fact]
    public void The_princess_waits_by_the_tower_and_turns_to_the_road_with_her_sword_when_she_moves_out()
    {
        using var round = new RoundHost();
        var princess = SceneObject.Instantiate(FollowersData.Data[FollowerType.Princess].Follower!);
        princess.ResetPosition();
        var tower = round.Controller.Tower!.CameraTargetPosition;
        Assert.Equal(new Vector3(tower.X + 0.7f, tower.Y, -0.0001f), princess.Transform.Position);
        var sword = princess.Transform.Find("Sword")!.SceneObject;
        Assert.False(sword.ActiveSelf);

        princess.MoveOut();

        Assert.True(sword.ActiveSelf);
        // The negative x scale mirrors the sprite, which is how she turns round.
        Assert.Equal(new Vector3(-0.9f, 0.9f, 1f), princess.Transform.Find("Body/Sprite")!.LocalScale);
    }

    /// <summary>
    /// Each reset of the leader provides its two companions, so a second reset must not leave four.
    /// The count of 3 is the leader and its pair. Moving out and being destroyed both pass from the
    /// leader to the companions.
    /// </summary>
    [Fact]
    public void The_viking_leader_reset_twice_leaves_exactly_two_companions_that_go_with_it()
    {
        using var round = new RoundHost();
        var leader = SceneObject.Instantiate((VikingFollower)FollowersData.Data[FollowerType.Vikings].Follower!);
        leader.ResetPosition();
        leader.ResetPosition();
        round.Step();

        Assert.Equal(3, round.Runtime.FindAll<VikingFollower>(true).Count(v => v.IsAlive()));
        Assert.Equal(leader.Transform.Position + new Vector3(0.5f, 1f, 0.01f), leader.Companion1!.Transform.Position);

        leader.MoveOut();
        Assert.True(leader.Companion1.IsFollowing && leader.Companion2!.IsFollowing);
        SceneObject.Destroy(leader.SceneObject);
        round.Step();
        Assert.DoesNotContain(round.Runtime.FindAll<VikingFollower>(true), v => v.IsAlive());
    }
}
