using Korvane.Engine;
using Korvane.Game.Tests.Round;
using Korvane.Units.Followers;

namespace Korvane.Game.Tests.Followers;

/// <summary>A round reset keeps the followers it can: each kept one is as a new one would be.</summary>
public sealed class FollowerReuseTests
{
    // Every kind with a reset; the Angel is always there.
    private static readonly FollowerType[] Kept =
        [FollowerType.Princess, FollowerType.Falcon, FollowerType.Elf, FollowerType.Fay, FollowerType.Wizard, FollowerType.PirateMonkey, FollowerType.Reappy, FollowerType.AirBaloon, FollowerType.Vikings];

    private static RoundHost Round()
    {
        var round = new RoundHost(sessions: 5);
        foreach (var type in Kept)
            GameData.Followers.SetWasFollowerSaved(type, true);
        FollowersManager.Instance.ResetFollowers();
        round.Step();
        return round;
    }

    private static string Followers()
    {
        var s = "";
        foreach (var f in FollowersManager.Instance.Followers)
        {
            s += StateDump.Of(f.SceneObject);
            // The viking leader's pair stands apart from it.
            if (f is VikingFollower { Companion1: { } first, Companion2: { } second })
                s += StateDump.Of(first.SceneObject) + StateDump.Of(second.SceneObject);
        }
        return s;
    }

    private static T Only<T>(RoundHost round) where T : Follower => Assert.Single(round.Runtime.FindAll<T>(true));

    [Theory]
    [InlineData(FollowerType.Princess)]
    [InlineData(FollowerType.Falcon)]
    [InlineData(FollowerType.Elf)]
    [InlineData(FollowerType.Fay)]
    [InlineData(FollowerType.Wizard)]
    [InlineData(FollowerType.PirateMonkey)]
    [InlineData(FollowerType.Reappy)]
    [InlineData(FollowerType.AirBaloon)]
    [InlineData(FollowerType.Vikings)]
    public void Followers_kept_over_a_round_one_of_them_played_are_like_new_ones_for_the_selection_of_the_next(FollowerType played)
    {
        string fresh;
        using (var round = Round())
        {
            // New ones: nothing of the start's instances is left.
            foreach (var f in FollowersManager.Instance.Followers)
                f.SceneObject.SetActive(false);
            foreach (var f in round.Runtime.FindAll<Follower>(true))
                SceneObject.Destroy(f.SceneObject);
            round.Step();
            GameData.Followers.SelectedFollowerType.Value = FollowerType.Angel;
            GameRandom.Seed(5);
            round.Controller.GameReset();
            fresh = Followers();
        }

        using (var round = Round())
        {
            GameData.Followers.SelectedFollowerType.Value = played;
            round.Step();
            var before = FollowersManager.Instance.Followers.ToList();
            Assert.Equal(Kept.Length + 1, before.Count);
            round.Controller.StartRound();
            round.Play();
            // Out with the hero, and some seconds of play before a side world could end its following.
            round.RunSeconds(6);
            Assert.True(before.Single(f => f.FollowerType == played).IsFollowing);
            round.Hero.DeathAhead();
            round.Step(3);
            round.Controller.OnGameOver();
            GameData.Followers.SelectedFollowerType.Value = FollowerType.Angel;
            GameRandom.Seed(5);
            // As the reset leaves them: the frames after it step the physics as the clock has it.
            round.Controller.GameReset();

            Assert.Equal(before.OrderBy(f => f.FollowerType), FollowersManager.Instance.Followers.OrderBy(f => f.FollowerType));
            Assert.Equal(fresh, Followers());
            Assert.Empty(round.Errors);
        }
    }

    [Fact]
    public void A_follower_missing_a_part_of_its_template_and_kinds_without_a_reset_are_made_again()
    {
        using var round = Round();
        GameData.Followers.SetWasFollowerSaved(FollowerType.MortalViking, true);
        FollowersManager.Instance.ResetFollowers();
        round.Step();
        var princess = Only<Princess>(round);
        var viking = Only<MortalVikingFollower>(round);
        SceneObject.Destroy(princess.Transform.GetChild(0).SceneObject);
        // The viking leader is kept; its pair, one of them missing a part, is made again.
        var leader = (VikingFollower)FollowersManager.Instance.Followers.Single(f => f.FollowerType == FollowerType.Vikings);
        var pair = leader.Companion1!;
        SceneObject.Destroy(leader.Companion2!.Transform.GetChild(0).SceneObject);
        round.Step();

        round.Controller.GameReset();
        round.Step();

        Assert.NotSame(princess, Only<Princess>(round));
        Assert.NotSame(viking, Only<MortalVikingFollower>(round));
        Assert.Same(leader, FollowersManager.Instance.Followers.Single(f => f.FollowerType == FollowerType.Vikings));
        Assert.NotSame(pair, leader.Companion1);
        Assert.False(pair.IsAlive());
        Assert.Equal(Kept.Length + 2, FollowersManager.Instance.Followers.Count);
        // One pair, the new one: none is left over.
        Assert.Equal(3, round.Runtime.FindAll<VikingFollower>(true).Count(v => v.IsAlive()));
    }

    [Theory]
    // A rescue block's captive: no instance of the kind is there, the reset makes one.
    [InlineData(FollowerType.Fay, false, 1)]
    // A cage's follower of a kept kind: the reset keeps it, nothing is copied.
    [InlineData(FollowerType.Fay, true, 0)]
    // A cage's follower of a kind without a reset: the reset makes a new one.
    [InlineData(FollowerType.MortalViking, true, 1)]
    public void A_kind_saved_in_play_is_copied_then_for_the_next_reset_to_take(FollowerType type, bool fromCage, int copies)
    {
        using var round = Round();
        GameData.Followers.SetWasFollowerSaved(type, false);
        FollowersManager.Instance.ResetFollowers();
        round.Step();
        var template = FollowersData.Data[type].Follower!.SceneObject;
        if (fromCage)
            FollowersManager.Instance.Rescue(SceneObject.Instantiate(template).GetComponent<Follower>()!);
        else
            FollowersManager.Instance.Saving(type);
        Assert.Equal(copies, round.Runtime.CopiesAheadOf(template));
        round.Step();
        round.Controller.GameReset();

        Assert.Equal(0, round.Runtime.CopiesAheadOf(template));
        Assert.Single(FollowersManager.Instance.Followers, f => f.FollowerType == type);
    }
}
