/*
 * Checks downhill obstacles and rescue triggers on a RoundHost, mostly by calling the collision or
 * trigger handler directly and then reading the state of hero, bricks or captive. Only the ice
 * test relies on real physics contacts, and HeroState holds the hero's dash and speed steady for
 * it. Private fields and hooks are reached by reflection through their names, so renaming one
 * breaks these tests at run time, not at compile time.
 */
using System.Numerics;
using Korvane.Engine;
using Korvane.Level;
using Korvane.Level.Downhill;

namespace Korvane.Game.Tests.Round;

/// <summary>Downhill's ice broken or deadly by dash and speed; the rescue trigger freeing its follower once; the princess finale held by the round.</summary>
public sealed class DownhillAndRescueTests
{
    // The hero hangs in the air just left of an ice block and is pushed into its face.
    private static (RoundHost Round, IceObstacle Ice) HeroBeforeIce()
    {
        // No round is started: its first dash would still count as just dashed.
        var round = new RoundHost();
        // The hero is read from the round only after this first step.
        round.Step();
        var hero = round.Hero;
        // Without gravity the hero stays level with the block while the test moves it by hand.
        hero.Rigidbody!.GravityScale = 0f;
        var at = hero.Transform.Position + new Vector3(30f, 20f, 0f);
        hero.Transform.Position = at;
        // The block's origin lies 1.2 ahead of the hero and 0.8 below it, so there is a gap to
        // cross before the first touch.
        var ice = round.Runtime.Instantiate(round.Runtime.Assets.Load<SceneObject>("Downhill/Obstacles/IceObstacle"), at + new Vector3(1.2f, -0.8f, 0f), Quaternion.Identity)
            .GetComponent<IceObstacle>()!;
        round.Step();
        return (round, ice);
    }

    [Theory]
    [InlineData(true, 0f, true, false)]
    public void A_dashing_hero_breaks_ice_and_gets_its_dashes_back(bool dashing, float speed, bool broken, bool dead)
    {
        var (round, ice) = HeroBeforeIce();
        // The helper hands over a live host, and this makes the test dispose it.
        using var _ = round;
        var hero = round.Hero;
        var state = hero.SceneObject.AddComponent<HeroState>();
        state.Dashing = dashing;
        state.Speed = speed;
        var heroCollider = hero.GetComponent<Collider>()!;
        var iceCollider = ice.GetComponent<Collider>()!;
        // Judged on the first touch: the hero's own bump off the ice counts as a dash a moment later.
        for (var i = 0; i < 20 && !ice.IsDestroyed && !hero.IsDead && !heroCollider.IsTouching(iceCollider); i++)
        {
            // Twenty moves of 0.08 cover 1.6, more than the 1.2 to the block's origin, so the loop
            // reaches the ice before it runs out.
            hero.Transform.Position += new Vector3(0.08f, 0f, 0f);
            round.Step();
        }

        Assert.Equal(broken, ice.IsDestroyed);
        Assert.Equal(dead, hero.IsDead);
        if (broken)
            Assert.Equal(5, hero.DownhillEnergyAmount.Value);
    }

    [Fact]
    public void A_tower_hit_on_its_third_brick_drops_that_brick_and_those_above_and_knocks_the_ork_off()
    {
        using var round = new RoundHost();
        var tower = round.Runtime.Instantiate(round.Runtime.Assets.Load<SceneObject>("Downhill/Obstacles/IceTower"), new Vector3(0f, 50f, 0f), Quaternion.Identity)
            .GetComponent<IceTower>()!;
        round.Step();
        // The bricks and the ork are made by spawners, so their instances are read only after the
        // step above.
        var bricks = tower.GetComponentsInChildren<IceTowerBrickSpawner>().Select(static s => s.Instance!).ToArray();
        var ork = tower.GetComponentInChildren<DefaultEntitySpawner>()!.Instance as Korvane.Units.Monsters.IceTowerOrk;
        var hero = round.Hero;
        hero.IsDashing = true;

        // Index 2 is the third brick. Of the four, those at 0 and 1 must stay fixed while 2 and 3
        // turn dynamic.
        tower.OnIceTowerBrickCharacterCollisionOccured(bricks[2], hero);
        round.Step();

        var loose = bricks.Select(static b => b.GetComponent<Body>()!.BodyType == BodyType.Dynamic).ToArray();
        Assert.Equal([false, false, true, true], loose);
        Assert.True(tower.IsBroken);
        Assert.NotNull(ork);
        Assert.True(ork!.GetComponent<Body>()!.Simulated);

        // A broken tower's bricks no longer kill, however fast the hero runs into them.
        hero.IsDashing = false;
        hero.Velocity = new Vector2(30f, 0f);
        tower.OnIceTowerBrickCharacterCollisionOccured(bricks[0], hero);
        Assert.False(hero.IsDead);
    }

    [Theory]
    [InlineData(15f, false)]
    [InlineData(15.1f, true)]
    public void A_hero_running_into_a_standing_tower_without_a_dash_dies_only_above_speed_fifteen(float speed, bool dies)
    {
        using var round = new RoundHost();
        var tower = round.Runtime.Instantiate(round.Runtime.Assets.Load<SceneObject>("Downhill/Obstacles/IceTower"), new Vector3(0f, 50f, 0f), Quaternion.Identity)
            .GetComponent<IceTower>()!;
        round.Step();
        var hero = round.Hero;
        hero.IsDashing = false;
        // Clearing IsDashing is not enough, since a hero that dashed a moment ago still counts as
        // dashing. One second since the dash rules that out and leaves speed alone to decide.
        typeof(CharacterController).GetField("_timeAfterDash", System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Instance)!.SetValue(hero, 1f);
        // The limit itself is survivable: 15 leaves the hero alive and 15.1 kills it. The tower
        // stands in both cases.
        hero.Velocity = new Vector2(speed, 0f);

        tower.OnIceTowerBrickCharacterCollisionOccured(tower.GetComponentInChildren<IceTowerBrickSpawner>()!.Instance!, hero);

        Assert.Equal(dies, hero.IsDead);
        Assert.False(tower.IsBroken);
    }

    [Fact]
    public void The_rescue_trigger_frees_its_follower_once_and_an_exit_without_an_entry_frees_nobody()
    {
        using var round = new RoundHost();
        round.Controller.StartRound();
        var captive = new SceneObject("Captive");
        var rescue = new SceneObject("Rescue").AddComponent<FollowerSavingScript>();
        // The rescue is built bare instead of loaded from a block, so its captive has to be put
        // into the private field by hand.
        typeof(FollowerSavingScript).GetField("_capturedFollower", System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Instance)!.SetValue(rescue, captive);
        var heroCollider = round.Hero.GetComponentInChildren<Collider>()!;
        void Trigger(string hook) => typeof(FollowerSavingScript).GetMethod(hook, System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Instance)!.Invoke(rescue, [heroCollider]);

        // With no entry before it, this exit must leave both the trigger and its captive in place.
        Trigger("OnTriggerEnd");
        round.Step();
        Assert.True(rescue.SceneObject.ActiveSelf);
        Assert.False(captive.IsDestroyed);

        // The second entry must do no harm: after one exit and a step the captive is gone and the
        // trigger is switched off.
        Trigger("OnTriggerBegin");
        Trigger("OnTriggerBegin");
        Trigger("OnTriggerEnd");
        round.Step();
        Assert.False(rescue.SceneObject.ActiveSelf);
        Assert.True(captive.IsDestroyed);
    }

    [Fact]
    public void A_first_princess_rescue_opens_the_big_chest_and_a_reset_before_its_end_stops_the_finale()
    {
        using var round = new RoundHost();
        round.Controller.StartRound();
        var block = round.Runtime.Instantiate(round.Runtime.Assets.Load<SceneObject>("Summerland/Blocks/RescuePrincess"), new Vector3(0f, 50f, 0f), Quaternion.Identity);
        var script = block.GetComponentInChildren<PrincessSavingScript>()!;
        Assert.NotNull(script.BigChest);
        var heroCollider = round.Hero.GetComponentInChildren<Collider>()!;
        // The hooks are looked up on the base class because reflection does not find a base
        // class's private methods through a derived type.
        void Trigger(string hook) => typeof(FollowerSavingScript).GetMethod(hook, System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Instance)!.Invoke(script, [heroCollider]);
        var resets = 0;
        // Counts resets, so that a finale which ran on and reset the game itself would show up as
        // a second one.
        GameController.Reset += () => resets++;

        Trigger("OnTriggerBegin");
        Trigger("OnTriggerEnd");
        Assert.True(round.Hero.IsJustStanding);
        round.RunSeconds(1f);
        round.Controller.GameReset();
        // The finale has already run for 1 second, so waiting the whole ShareDelay goes past the
        // moment its share window would open.
        round.RunSeconds(PrincessSavingScript.ShareDelay);

        Assert.Equal(1, resets);
        Assert.False(Korvane.UI.WindowsManager.ShareScreenshotWindow.IsShown);
    }
}

/// <summary>Holds the hero's dash state and speed for the contacts of each physics step (it runs after the hero's own step).</summary>
public sealed class HeroState : Behaviour
{
    private static readonly System.Reflection.FieldInfo SinceDash =
        typeof(CharacterController).GetField("_timeAfterDash", System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Instance)!;

    public bool Dashing;
    public float Speed;

    protected override void OnPhysicsStep()
    {
        var hero = GetComponent<CharacterController>()!;
        hero.IsDashing = Dashing;
        // The timer has to agree with the flag: 0 reads as a dash just made, 1 as one long over.
        SinceDash.SetValue(hero, Dashing ? 0f : 1f);
        // Replaces the whole velocity, so vertical speed is dropped too. With Speed 0 the hero
        // moves only as far as the test shifts it.
        hero.Velocity = new Vector2(Speed, 0f);
    }
}
