using Korvane.Engine;
using Korvane.Game.Tests.Round;
using Korvane.Units.Followers;

namespace Korvane.Game.Tests.Followers;

/// <summary>A round reset keeps the followers it can: each kept one is as a new one would be.</summary>
public sealed class FollowerReuseTests
{
    private static RoundHost Round()
    {
        var round = new RoundHost(sessions: 5);
        GameData.Followers.SetWasFollowerSaved(FollowerType.Princess, true);
        FollowersManager.Instance.ResetFollowers();
        round.Step();
        return round;
    }

    private static string Followers()
    {
        var s = "";
        foreach (var f in FollowersManager.Instance.Followers)
            s += StateDump.Of(f.SceneObject);
        return s;
    }

    private static T Only<T>(RoundHost round) where T : Follower => Assert.Single(round.Runtime.FindAll<T>(true));

    [Fact]
    public void Followers_kept_over_a_played_round_are_like_new_ones_for_the_selection_of_the_next()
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
            GameData.Followers.SelectedFollowerType.Value = FollowerType.Princess;
            round.Step();
            var princess = Only<Princess>(round);
            var angel = Only<Angel>(round);
            round.Controller.StartRound();
            round.Play();
            round.RunSeconds(12);
            Assert.True(princess.IsFollowing);
            round.Hero.DeathAhead();
            round.Step(3);
            round.Controller.OnGameOver();
            GameData.Followers.SelectedFollowerType.Value = FollowerType.Angel;
            GameRandom.Seed(5);
            // As the reset leaves them: the frames after it step the physics as the clock has it.
            round.Controller.GameReset();

            Assert.Same(princess, Only<Princess>(round));
            Assert.Same(angel, Only<Angel>(round));
            Assert.Equal(fresh, Followers());
            Assert.Empty(round.Errors);
        }
    }

    [Fact]
    public void A_follower_missing_a_part_of_its_template_and_kinds_without_a_reset_are_made_again()
    {
        using var round = Round();
        GameData.Followers.SetWasFollowerSaved(FollowerType.Elf, true);
        FollowersManager.Instance.ResetFollowers();
        round.Step();
        var princess = Only<Princess>(round);
        var elf = Only<Elf>(round);
        SceneObject.Destroy(princess.Transform.GetChild(0).SceneObject);
        round.Step();

        round.Controller.GameReset();
        round.Step();

        Assert.NotSame(princess, Only<Princess>(round));
        Assert.NotSame(elf, Only<Elf>(round));
        Assert.Equal(3, FollowersManager.Instance.Followers.Count);
    }
}
