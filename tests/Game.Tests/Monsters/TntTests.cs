/*
 * Runs TNT crates, boxes, monsters and a hero in a simulated scene and checks when crates arm,
 * blow and set each other off. The constructor lays a floor and hooks the static events
 * Tnt.Destroyed and Monster.Died, which fill the two lists that the tests assert on. Crate takes
 * instances from the entity pool and Ork spawns monsters; nothing moves or explodes on a timer
 * until the fixture is stepped.
 */
using Assets.Scripts;
using System.Numerics;
using Korvane.Engine;
using Korvane.Units.Monsters;

namespace Korvane.Game.Tests.Monsters;

/// <summary>TNT crates and boxes: arming by touch, the delay, blasts in their radius and chains.</summary>
public sealed class TntTests : IDisposable
{
    private readonly MonsterFixture _f = new();
    private readonly List<Tnt> _destroyed = [];
    private readonly List<(Monster Monster, DeathType Type, SceneObject? Source)> _deaths = [];

    public TntTests()
    {
        _f.Floor(width: 80f);
        Tnt.Destroyed += t => _destroyed.Add(t);
        // The event passes monster, source, type, while the tuple stores monster, type, source.
        Monster.Died += (m, s, t) => _deaths.Add((m, t, s));
    }

    public void Dispose() => _f.Dispose();

    /// <summary>
    /// Places the crate at floor height through the pool, so a crate that has blown can come back
    /// as the same object.
    /// </summary>
    private Tnt Crate(float x, string path = "Tnt/Tnt")
    {
        var template = _f.Runtime.Assets.Load<SceneObject>(path).GetComponent<Tnt>()!;
        return EntitiesPool.GetInstance(template, new Vector3(x, 0f, 0f), Quaternion.Identity, activateInstance: true);
    }

    private JumpingMonster Ork(float x) => _f.Spawn("Monsters/Ork", new Vector3(x, 0.05f, 0f), m =>
    {
        m.PushTime = 100f;
        m.GroundedTimeout = 100f;
        MonsterFixture.SetMaxHealth(m, 3f);
    });

    [Fact]
    public void An_armed_crate_explodes_once_after_its_delay_and_rearming_keeps_the_time()
    {
        var crate = Crate(0f);
        _f.Step();
        Assert.True(crate.Trigger());
        _f.Seconds(1f);
        // Arming again returns false and must not restart the delay: the blast is expected by 1.6
        // s after the first Trigger, which is only 0.6 s after this one.
        Assert.False(crate.Trigger());
        Assert.Empty(_destroyed);

        _f.Seconds(0.6f);

        Assert.Same(crate, Assert.Single(_destroyed));
        Assert.False(crate.SceneObject.ActiveSelf);
        Assert.NotNull(_f.Runtime.FindFirst<Explosion>());
        // Detonating a crate that has already blown must not raise a second Destroyed event.
        crate.Detonate();
        Assert.Single(_destroyed);
    }

    [Fact]
    public void The_blast_kills_the_monsters_in_its_radius_as_tnt_and_sets_off_crates_in_reach()
    {
        var crate = Crate(0f);
        var near = Ork(2.5f);
        var far = Ork(9f);
        var neighbour = Crate(2f);
        var distant = Crate(12f);
        _f.Step(2);

        // Detonate skips the arming delay. From the crate at 0, the ork at 2.5 and the crate at 2
        // are in reach, while the ork at 9 and the crate at 12 are not; the half second leaves
        // time for the neighbour to follow.
        crate.Detonate();
        _f.Seconds(0.5f);

        // The near ork stands between two blasts, at 2.5 from one crate and 0.5 from the other,
        // yet its death must be recorded once.
        var death = Assert.Single(_deaths, d => ReferenceEquals(d.Monster, near));
        Assert.Equal(DeathType.TnT, death.Type);
        Assert.Null(death.Source);
        Assert.True(far.IsAlive);
        Assert.Contains(neighbour, _destroyed);
        Assert.DoesNotContain(distant, _destroyed);
        Assert.True(distant.SceneObject.ActiveSelf);
    }

    [Fact]
    public void A_death_zone_sets_a_crate_off_at_once_and_a_reset_crate_is_idle_again()
    {
        var crate = Crate(0f);
        _f.Step();
        // Only the layer and the trigger collider make this a death zone; it overlaps the crate,
        // which is never armed by a call.
        var zone = new SceneObject("DeathZone") { Layer = (int)Layer.DeathTrigger };
        zone.Transform.Position = new Vector3(0f, 0.5f, 0f);
        var box = zone.AddComponent<BoxCollider>();
        box.IsTrigger = true;
        _f.Step(3);

        Assert.Same(crate, Assert.Single(_destroyed));
        SceneObject.Destroy(zone);
        _f.Step();
        var again = Crate(20f);
        // Being the same object shows that the pool handed the blown crate back, so the cleared
        // flags below come from its reset and not from a new instance.
        Assert.Same(crate, again);
        Assert.False(again.IsTriggered);
        Assert.False(again.IsDetonated);
    }

    [Fact]
    public void A_monster_touch_arms_a_crate_but_a_kamikaze_or_a_box_does_not()
    {
        var byOrk = Crate(0f);
        var byKamikaze = Crate(10f);
        var byBox = Crate(20f);
        _f.Step();
        // Each visitor drops from 2.5 onto its own crate, and the crates stand 10 apart so that no
        // landing affects another.
        _f.Spawn("Monsters/Ork", new Vector3(0f, 2.5f, 0f), m => m.PushTime = 100f);
        _f.Spawn("Monsters/Kamikaze", new Vector3(10f, 2.5f, 0f), m => m.PushTime = 100f);
        var box = Crate(20f, "Tnt/TntBox");
        // Crate spawns at height 0, so the box is lifted above its target afterwards.
        box.Transform.Position = new Vector3(20f, 2.5f, 0f);
        _f.Seconds(1f);

        Assert.True(byOrk.IsTriggered);
        Assert.False(byKamikaze.IsTriggered);
        Assert.False(byBox.IsTriggered);
    }

    [Fact]
    public void An_armed_box_hops_on_every_landing_until_it_blows()
    {
        var box = (TntBox)Crate(0f, "Tnt/TntBox");
        _f.Seconds(0.5f);
        Assert.True(box.IsGrounded);

        box.Trigger();
        var hops = 0;
        var wasGrounded = true;
        for (var i = 0; i < 80; i++)
        {
            _f.Step();
            // Counts a hop only on the step that leaves the ground, so a flight lasting many steps
            // counts once.
            if (wasGrounded && box.Rigidbody()!.Velocity.Y > 1f)
                hops++;
            wasGrounded = box.IsGrounded;
        }

        Assert.True(hops >= 2, $"{hops} hops");
        _f.Seconds(0.5f);
        Assert.Same(box, Assert.Single(_destroyed));
    }

    [Fact]
    public void A_hero_running_into_an_idle_crate_is_stopped_and_arms_it()
    {
        GameController.isGameStarted = true;
        var hero = _f.Hero(position: new Vector3(-4f, 0.5f, 0f));
        var crate = Crate(0f);
        // The limit ends the wait even if the hero never starts pushing; the assertions at the end
        // would then show the failure.
        _f.Game.Host.RunUntil(() => hero.IsPushing, 300);
        hero.Dash();
        _f.Game.Host.RunUntil(() => crate.IsTriggered, 120);

        Assert.True(crate.IsTriggered);
        // The hero started at -4 and the crate stands at 0, so a negative X means the dash did not
        // carry him through.
        Assert.True(hero.Transform.Position.X < 0f);
        Assert.False(hero.IsDashing);
    }
}

internal static class TntTestExtensions
{
    public static Body? Rigidbody(this Tnt tnt) => tnt.GetComponent<Body>();
}
