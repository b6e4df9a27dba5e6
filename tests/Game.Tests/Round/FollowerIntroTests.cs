using Korvane.Engine;
using Korvane.Units.Followers;

namespace Korvane.Game.Tests.Round;

/// <summary>A first arrival in a follower's world shows where that follower waits, then the run goes on.</summary>
public sealed class FollowerIntroTests
{
    [Fact]
    public void Arriving_in_a_follower_world_shows_its_captive_ahead_and_above_then_the_camera_comes_back_and_the_intro_waits()
    {
        var shown = 0;
        foreach (var world in new[] { WorldName.Tropics, WorldName.Ghostland, WorldName.Jotunheim })
        {
            using var round = new RoundHost();
            var follower = FollowersData.Data.Values.FirstOrDefault(d => d.RescueWorldName == world && !d.IntroBlock.IsEmpty);
            if (follower is null)
                continue;
            shown++;
            round.Controller.StartRound();
            round.Step();
            var level = round.Level;

            level.TeleportationBegining(world, 0.6f);
            // The world switches at 1.25 s; the hero comes back through its teleport effect 1.5 s later.
            round.RunSeconds(1.3f + 1.6f);

            Assert.Equal(world, LevelController.CurrentWorldName.Value);
            var intro = level.IntroBlock;
            Assert.NotNull(intro);
            Assert.EndsWith("/" + intro.SceneObject.Name, follower.IntroBlock.Path, StringComparison.Ordinal);
            var hero = round.Hero;
            Assert.True(hero.IsDashingDisabled);
            // Built where the hero arrived: ahead of it and clear of the world's first blocks.
            Assert.InRange(intro.Transform.Position.X - hero.Transform.Position.X, 5f, 60f);
            Assert.InRange(intro.Transform.Position.Y - hero.Transform.Position.Y, 5f, 30f);

            Assert.True(round.Game.Host.RunUntil(() => level.IntroBlock is null, 60 * 15), "the intro never ended");
            Assert.False(hero.IsDashingDisabled);
            Assert.True(GameData.GetNextWorldFollowerIntroTime(world) > UnbiasedTime.UtcNow);
            Assert.Empty(round.Errors);
        }
        Assert.True(shown > 0, "no follower waits in a side world");
    }
}
