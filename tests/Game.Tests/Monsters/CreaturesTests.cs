/*
 * Puts each special creature on a wide floor, touches it with a prepared body or trigger, and
 * checks its state after a set time. Make builds a creature from its asset, Pusher a moving body
 * and Trigger a still zone. The fixture's Step, Seconds and RunUntil move the game on, and nothing
 * happens between them. The lantern tests also follow copies through reuse: a kept or prepared
 * copy must have the same state dump as a new one.
 */
using System.Numerics;
using Korvane.Engine;
using Korvane.Game.Tests.Round;
using Korvane.Units.Monsters;

namespace Korvane.Game.Tests.Monsters;

/// <summary>The level's special monsters: the intro ork, the bird, the chaser, lanterns, the mountain ork and the witch doctor.</summary>
public sealed class CreaturesTests : IDisposable
{
    private readonly MonsterFixture _f = new();

    public CreaturesTests()
    {
        _f.Floor(width: 120f);
        // The chaser keeps static state, Current among it, which would otherwise carry over from
        // one test to the next.
        Chaser.ResetState();
    }

    public void Dispose() => _f.Dispose();

    /// <summary>
    /// The position is set on the root of the copy, while the component may sit on a child, even an
    /// inactive one. A path without such a component gives null, and the test fails at its first
    /// use.
    /// </summary>
    private T Make<T>(string path, Vector3 position) where T : Component
    {
        var copy = _f.Runtime.Instantiate(_f.Runtime.Assets.Load<SceneObject>(path));
        copy.Transform.Position = position;
        return copy.GetComponentInChildren<T>(true)!;
    }

    private static SceneObject Trigger(string name, Vector3 position, Vector2 size, Layer layer = Layer.Default)
    {
        var o = new SceneObject(name) { Layer = (int)layer };
        o.Transform.Position = position;
        var box = o.AddComponent<BoxCollider>();
        box.Size = size;
        box.IsTrigger = true;
        return o;
    }

    /// <summary>
    /// A small round body that stands in for whatever its layer says: the player by default, a
    /// boulder when asked. With zero velocity it merely touches what is there.
    /// </summary>
    private static SceneObject Pusher(Vector3 position, Vector2 velocity, Layer layer = Layer.Player)
    {
        var toucher = Touchers.At(position, layer, radius: 0.3f);
        toucher.GetComponent<Body>()!.Velocity = velocity;
        return toucher;
    }

    /// <summary>
    /// The first case comes from the left at speed 8 and wakes the ork. The second drops on it from
    /// above just as fast and must leave it asleep.
    /// </summary>
    [Theory]
    [InlineData(-3f, 0.53f, 8f, 0f, true)]
    [InlineData(0f, 3f, 0f, -8f, false)]
    public void The_intro_ork_wakes_only_from_the_side_and_pays_its_coins_once(float x, float y, float vx, float vy, bool wakes)
    {
        // The hero stands 40 away, so the pusher is the one that touches the ork.
        _f.Hero(position: new Vector3(-40f, 5f, 0f));
        var ork = Make<SleepingIntroOrk>("Creatures/SleepingIntroOrk", new Vector3(0f, 0.05f, 0f));
        // Two fall triggers under the island: the coins come at the first.
        Trigger("FallTrigger", new Vector3(0f, -4f, 0f), new Vector2(10f, 1f));
        // The falling ork passes this one as well, which would pay a second time if the coins were
        // not given once.
        Trigger("FallTrigger", new Vector3(0f, -8f, 0f), new Vector2(10f, 1f));
        _f.Step();
        // Read before the push, so that the ork's own coins are the whole difference.
        var coins = GameController.RoundCoins.Value;

        Pusher(new Vector3(x, y, 0f), new Vector2(vx, vy));
        _f.Seconds(3f);

        Assert.Equal(wakes, ork.IsAwake);
        Assert.Equal(wakes, ork.IsDead);
        Assert.Equal(coins + (wakes ? ork.Coins : 0), GameController.RoundCoins.Value);
    }

    [Fact]
    public void The_bird_takes_flight_as_the_hero_passes_and_is_home_ten_seconds_later()
    {
        var bird = Make<BirdScript>("Creatures/Bird", new Vector3(0f, 1f, 0f));
        _f.Step();
        var home = bird.Transform.Position;

        // Set down within the bird's reach and taken away after two steps, so that nothing is left
        // to startle it when it comes home.
        var passer = Pusher(new Vector3(-1f, 1f, 0f), Vector2.Zero);
        _f.Step(2);
        _f.Runtime.Destroy(passer);
        _f.Seconds(2f);
        Assert.True(bird.isTriggered);
        Assert.True(bird.FlightPoint.Y > home.Y + 15f);

        // 2 + 8.5 seconds: just past the ten the bird needs.
        _f.Seconds(8.5f);
        Assert.False(bird.isTriggered);
        Assert.Equal(home, bird.Transform.Position);
    }

    /// <summary>
    /// Phase 0 gives the first speed. Phase 7 lies beyond the end of the speeds, so the last one,
    /// 5, is used.
    /// </summary>
    [Theory]
    [InlineData(0, 2.5f)]
    [InlineData(7, 5f)]
    public void The_chaser_speeds_up_by_phase_up_to_its_last_entry(int phase, float speed)
    {
        // Set before the chaser is made, as its speed is read after a single step.
        GameController.Phase = phase;
        _f.Hero(position: new Vector3(0f, 1f, 0f));
        var chaser = Make<Chaser>("Monsters/Chaser", new Vector3(-10f, 1f, 0f));
        _f.Step();
        Assert.Equal(speed, chaser.ChasingSpeed);
    }

    [Fact]
    public void In_the_ghost_world_the_chaser_makes_no_rage_hits_and_a_blast_stuns_it_two_seconds()
    {
        LevelController.CurrentWorldName.Value = WorldName.Ghostland;
        var hero = _f.Hero(position: new Vector3(0f, 1f, 0f));
        // Kinematic, so the hero stays where he is however long the chase lasts.
        hero.Rigidbody!.IsKinematic = true;
        var first = Make<Chaser>("Monsters/Chaser", new Vector3(-30f, 1f, 0f));
        _f.Step();
        // A second chaser takes the place of the first: the old one is destroyed and Current
        // points to the new.
        var chaser = Make<Chaser>("Monsters/Chaser", new Vector3(-30f, 1f, 0f));
        _f.Step(2);
        Assert.False(first.IsAlive());
        Assert.Same(chaser, Chaser.Current);

        _f.Seconds(6f);
        Assert.Equal(0, chaser.Hits);
        // It must have moved, or the zero hits above would prove nothing.
        Assert.True(chaser.Transform.Position.X > -30f);

        var blast = Trigger("Blast", chaser.Transform.Position, new Vector2(4f, 4f), Layer.TntBlast);
        _f.Step(3);
        // The blast goes before the stun is timed, so that it cannot start the stun anew.
        _f.Runtime.Destroy(blast);
        _f.Step();
        var stunnedAt = chaser.Transform.Position;
        // 1.8 seconds is just inside the two of the stun, and 0.5 more is just outside.
        _f.Seconds(1.8f);
        Assert.True(chaser.IsStunned);
        Assert.Equal(stunnedAt, chaser.Transform.Position);
        _f.Seconds(0.5f);
        Assert.False(chaser.IsStunned);
    }

    [Fact]
    public void A_lantern_knocked_loose_explodes_once_on_the_ground_and_its_holder_hangs_a_new_one()
    {
        var holder = Make<LanternHolder>("Creatures/LanternHolder", new Vector3(0f, 0f, 0f));
        _f.Step();
        var lantern = holder.Lantern!;
        Assert.False(lantern.IsLoose);

        // Still hanging as the holder comes back, it is kept for the next one hung, which is as a new one.
        holder.SceneObject.SetActive(false);
        holder.SceneObject.SetActive(true);
        _f.Step();
        Assert.NotSame(lantern, holder.Lantern);
        var again = Make<LanternHolder>("Creatures/LanternHolder", new Vector3(0f, 0f, 0f));
        // Made after the other holder, which has taken the kept lantern, so this one hangs a new
        // lantern to compare with.
        var fresh = Make<LanternHolder>("Creatures/LanternHolder", new Vector3(0f, 0f, 0f));
        _f.Step();
        Assert.Same(lantern, again.Lantern);
        Assert.Equal(StateDump.Of(fresh.Lantern!.SceneObject), StateDump.Of(lantern.SceneObject));
        // This holder served the comparison and stands on the same spot as the other, so it goes
        // before the push.
        _f.Runtime.DestroyImmediate(fresh.SceneObject);
        holder = again;

        // Starts 0.8 to the left at speed 6, close enough to knock the lantern loose within the
        // three steps.
        Pusher(lantern.Transform.Position + new Vector3(-0.8f, 0f, 0f), new Vector2(6f, 0f));
        _f.Step(3);
        Assert.True(lantern.IsLoose);
        Assert.True(_f.Game.Host.RunUntil(() => !lantern.IsAlive(), 300));
        Assert.True(lantern.IsBlast);

        holder.SceneObject.SetActive(false);
        holder.SceneObject.SetActive(true);
        Assert.NotSame(lantern, holder.Lantern);
        Assert.False(holder.Lantern!.IsLoose);
    }

    // Lanterns copied ahead (with their holders' blocks) have the first blast copied with them, once: the
    // first lantern to go off takes it, and it is as a new blast.
    [Fact]
    public void Lanterns_copied_ahead_bring_one_copy_of_their_blast_and_the_first_to_go_off_takes_it()
    {
        var lanternTemplate = _f.Runtime.Assets.Load<SceneObject>("Creatures/Lantern");
        var blast = _f.Runtime.Assets.Load<SceneObject>("Tnt/LanternExplosion");
        // Compares by identity, so that two copies alike in content still count as two.
        var copies = new HashSet<SceneObject>(ReferenceEqualityComparer.Instance);
        _f.Runtime.CopiedAhead += c => copies.Add(c);
        _f.Runtime.CopyAhead(lanternTemplate);
        // Copied twice on purpose: a second lantern must not bring a second blast.
        _f.Runtime.CopyAhead(lanternTemplate);
        Assert.Equal(1, _f.Runtime.CopiesAheadOf(blast));

        var lantern = _f.Runtime.Instantiate(lanternTemplate, new Vector3(0f, 3f, 0f), Quaternion.Identity).GetComponent<LanternScript>()!;
        _f.Step();
        lantern.Detonate();
        // Made after the detonation, when the copy made ahead has gone to the lantern, so this is
        // a new blast to compare with. It stands 1 to the side.
        var fresh = _f.Runtime.Instantiate(blast, lantern.Transform.Position + new Vector3(1f, 0f, 0f), Quaternion.Identity);
        _f.Step(3);
        // Picks the lantern's own blast: made from the same template, but not the one created
        // above.
        var made = Assert.Single(_f.Runtime.FindAll<Assets.Scripts.Explosion>(), e => !ReferenceEquals(e.SceneObject, fresh) && ReferenceEquals(e.SceneObject.Origin, blast)).SceneObject;
        Assert.Contains(made, copies);
        Assert.Equal(0, _f.Runtime.CopiesAheadOf(blast));
        Assert.Equal(StateDump.Of(fresh), StateDump.Of(made));
    }

    [Fact]
    public void A_mountain_ork_without_a_cooldown_never_hops_by_itself_and_a_boulder_kills_it()
    {
        var template = _f.Template<MountainOrk>("Monsters/MountainOrk");
        // A cooldown of 0 means no hops of its own, not hops without a pause. It is set on the
        // template, so the ork has it from its spawn.
        MonsterFixture.SetData(template, "_jumpCooldown", 0f);
        var ork = _f.Spawn(template, new Vector3(0f, 0.05f, 0f));
        _f.Seconds(3f);
        Assert.True(ork.IsSnowTrailOn);
        Assert.False(ork.IsJumpReady);

        // The layer makes it a boulder. From 2 away at speed 8 it arrives in about a quarter of a
        // second.
        var boulder = Pusher(new Vector3(-2f, 0.6f, 0f), new Vector2(8f, 0f), Layer.Boulder);
        _f.Seconds(1f);
        Assert.False(ork.IsAlive);
        Assert.True(boulder.IsAlive());
    }

    [Fact]
    public void A_witch_doctor_raises_skeletons_on_landing_after_its_cooldown_up_to_a_limit()
    {
        var template = _f.Template<JumpingMonster>("Monsters/WitchDoctor");
        var doctor = template.GetComponent<WitchDoctorBehaviour>()!;
        // The limit is checked before each raising and not for each skeleton. With 0 or 2 alive,
        // under 3, two more come; with 4 none do. So the count goes 2, 4 and stops.
        MonsterFixture.SetData(doctor, "_maxSkeletons", 3);
        MonsterFixture.SetData(doctor, "_spawnCount", 2);
        MonsterFixture.SetData(doctor, "_spawnCooldown", 1f);
        var monster = _f.Spawn(template, new Vector3(0f, 0.05f, 0f));
        var raised = monster.GetComponent<WitchDoctorBehaviour>()!;
        var landings = 0;
        // The event reports every jumping monster, and the skeletons may raise it too, so landings
        // of the doctor alone are counted.
        JumpingMonster.Grounded += m => { if (ReferenceEquals(m, monster)) landings++; };

        Assert.True(_f.Game.Host.RunUntil(() => raised.SpawnedSkeletons.Count > 0, 600));
        Assert.Equal(2, raised.SpawnedSkeletons.Count);
        Assert.True(_f.Game.Host.RunUntil(() => raised.SpawnedSkeletons.Count > 2, 900));
        // One over the limit at most, then nothing more while they live.
        Assert.Equal(4, raised.SpawnedSkeletons.Count);
        var seen = landings;
        // Two more landings give the doctor its chance to raise others, so an unchanged count
        // shows the limit at work and not a lack of time.
        Assert.True(_f.Game.Host.RunUntil(() => landings >= seen + 2, 900));
        Assert.Equal(4, raised.SpawnedSkeletons.Count);

        // A killed skeleton leaves the list at once, so index 0 is a different one in the second
        // call and two die: 4 - 2 = 2. That is under the limit again, and the next raising brings
        // back 4.
        raised.SpawnedSkeletons[0].Kill(null, DeathType.Undefined);
        raised.SpawnedSkeletons[0].Kill(null, DeathType.Undefined);
        Assert.Equal(2, raised.SpawnedSkeletons.Count);
        Assert.True(_f.Game.Host.RunUntil(() => raised.SpawnedSkeletons.Count == 4, 900));
    }
}
