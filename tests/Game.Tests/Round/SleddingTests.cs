/*
 * Puts the hero on Downhill's slopes and checks the slide, the ice and the portal at the end. The
 * first test gets there by teleporting within a running round. The other two instantiate a single
 * block high above the level, then set the hero's Sliding flag, position and velocity by hand, so
 * the approach is the same each time. All of them step frame by frame or run until a condition
 * holds, with a frame limit so that a stuck hero fails the test and does not hang it.
 */
using System.Numerics;
using Korvane.Engine;
using Korvane.Level.Downhill;

namespace Korvane.Game.Tests.Round;

/// <summary>Downhill's run: the hero arriving at its top sleds down it, fast enough for ice to kill, and bounces again back home.</summary>
public sealed class SleddingTests
{
    [Fact]
    public void A_hero_teleported_to_Downhill_sleds_down_past_the_crash_speed_and_bounces_again_in_Summerland()
    {
        using var round = new RoundHost();
        round.Controller.StartRound();
        round.Step();
        round.Level.TeleportationBegining(WorldName.Downhill, 0.6f);
        // Gives the teleport time to finish, so that start is taken on the slope and not in the
        // level left behind.
        round.RunSeconds(3f);
        var hero = round.Hero;
        var start = hero.Transform.Position;
        Assert.True(hero.Sliding);

        // The peak is kept because the speed at the end of the loop may be lower, for instance
        // after a death.
        var fastest = 0f;
        for (var i = 0; i < 240 && !hero.IsDead; i++)
        {
            round.Step();
            fastest = MathF.Max(fastest, hero.Velocity.X);
        }

        Assert.True(fastest > Korvane.Level.Downhill.IceObstacle.SpeedDeathVelocity, $"top speed {fastest}");
        Assert.True(hero.Transform.Position.X - start.X > 20f);
        Assert.True(hero.Transform.Position.Y < start.Y - 5f);

        round.Level.TeleportationBegining(WorldName.Summerland, 0.6f);
        round.RunSeconds(3f);
        Assert.Equal(WorldName.Summerland, LevelController.CurrentWorldName.Value);
        Assert.False(hero.Sliding);
        // An upward speed above 3 within 120 frames counts as a bounce.
        Assert.True(round.RunUntil(() => hero.Rigidbody!.Velocity.Y > 3f, 120), "the hero does not bounce");
    }

    // A sledding hero comes onto the shelf of a Downhill block at full speed, its ice a few units ahead.
    [Theory]
    [InlineData(false, false, true)]
    [InlineData(true, true, false)]
    public void Ice_on_the_run_kills_a_fast_hero_that_does_not_dash_and_breaks_for_one_that_does(bool dash, bool broken, bool dead)
    {
        using var round = new RoundHost();
        round.Controller.StartRound();
        round.RunSeconds(1f);
        // At a height of 300 the block is clear of the level that the round is playing in.
        var block = round.Runtime.Instantiate(round.Runtime.Assets.Load<SceneObject>("Downhill/Blocks/Block01"), new Vector3(0f, 300f, 0f), Quaternion.Identity);
        round.Step();
        // The spawner's place stands for the ice, since the obstacle itself is only looked for
        // once frames are running.
        var ice = block.GetComponentInChildren<IceObstacleSpawner>()!.Transform.Position;
        var hero = round.Hero;
        hero.Sliding = true;
        hero.Transform.Position = ice + new Vector3(-4.5f, 0.45f, 0f);
        hero.Rigidbody!.Velocity = new Vector2(18f, 0f);
        var obstacle = (IceObstacle?)null;

        // Ends at a death, at 1.5 units past the ice, or after 60 frames if the hero gets stuck.
        for (var i = 0; i < 60 && !hero.IsDead && hero.Transform.Position.X < ice.X + 1.5f; i++)
        {
            // The dash starts between 3 and 1 units before the ice, and not while one is already
            // running.
            if (dash && !hero.IsDashing && hero.Transform.Position.X > ice.X - 3f && hero.Transform.Position.X < ice.X - 1f)
                hero.Dash();
            round.Step();
            // Keeps the first obstacle found within half a unit of the spawner, so its state can
            // still be read after it breaks.
            obstacle ??= round.Runtime.FindAll<IceObstacle>().FirstOrDefault(o => Vector3.Distance(o.Transform.Position, ice) < 0.5f);
        }

        Assert.NotNull(obstacle);
        Assert.Equal(broken, obstacle!.IsDestroyed);
        Assert.Equal(dead, hero.IsDead);
        // Breaking the ice is not enough: the hero must also have come through to the far side.
        if (broken)
            Assert.True(hero.Transform.Position.X >= ice.X + 1.5f);
    }

    [Theory]
    [InlineData(8f)]
    [InlineData(19f)]
    public void A_hero_sledding_off_the_end_of_a_Downhill_adventure_stops_in_the_deep_snow_inside_the_portal_home(float speed)
    {
        using var round = new RoundHost();
        round.Controller.StartRound();
        round.RunSeconds(1f);
        var block = round.Runtime.Instantiate(round.Runtime.Assets.Load<SceneObject>("Downhill/Blocks/AdventureExit"), new Vector3(0f, 300f, 0f), Quaternion.Identity);
        round.Step();
        var activated = new List<Korvane.Level.Portal>();
        Korvane.Level.Portal.Activated += activated.Add;
        var hero = round.Hero;
        hero.Sliding = true;
        hero.Transform.Position = block.Transform.Position + new Vector3(1f, 0.2f, 0f);
        // Falls one unit for every three forward at both speeds: 19 gives about (19, -6.33).
        hero.Rigidbody!.Velocity = new Vector2(speed, -speed / 3f);

        Assert.True(round.RunUntil(() => activated.Count > 0, 400), $"the hero ended at {hero.Transform.Position - block.Transform.Position}, moving {hero.Rigidbody.Velocity}");
        Assert.IsType<Korvane.Level.CustomAdventurePortal>(activated[0]);
        Assert.True(((Korvane.Level.CustomAdventurePortal)activated[0]).IsExitPortal);
    }
}
