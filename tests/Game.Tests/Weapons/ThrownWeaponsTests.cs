/*
 * Throws knives, spears, axes, bombs and snowballs from a motionless hero and follows each
 * projectile through hit, sticking and return to its pool. A test carries a weapon, places a
 * target in front, calls Use and steps the game at sixty steps a second. Projectiles that stick
 * become children of what they hit, so the tests find them by searching under the monster or the
 * box. When that host goes away the projectile must return to ProjectilesPool, whose object then
 * becomes its parent.
 */
using System.Numerics;
using Korvane.Engine;
using Korvane.Game.Tests.Monsters;
using Korvane.Player.Weapons;
using Korvane.Units.Monsters;

namespace Korvane.Game.Tests.Weapons;

/// <summary>The thrown weapons' content templates, used by the still knight at a monster in front of it.</summary>
public sealed class ThrownWeaponsTests : IDisposable
{
    private readonly WeaponsFixture _f = new();

    public ThrownWeaponsTests() => _f.Sword.IsActive.Value = false;

    public void Dispose() => _f.Dispose();

    private T Carry<T>(string path, int level = 1) where T : Weapon => _f.Carry<T>(path, level);

    [Theory]
    [InlineData("Characters/Weapons/Knives", 1, 1f, 9.6f)]
    [InlineData("Characters/Weapons/Knives", 3, 3f, 9.6f)]
    [InlineData("Characters/Weapons/ThrowingSpears", 2, 2f, 10f)]
    [InlineData("Characters/Weapons/Axe", 1, 1f, 9.6f)]
    public void A_throw_hurts_the_monster_ahead_with_its_levels_numbers(string path, int level, float damage, float monsterY)
    {
        var weapon = Carry<Weapon>(path, level);
        var monster = _f.Still(new Vector2(2.5f, monsterY));
        weapon.Use();
        _f.M.Step(40);
        Assert.Equal(damage, _f.DamageTo(monster));
    }

    [Fact]
    public void Pooled_knives_thrown_many_times_fly_and_hit_like_fresh_ones()
    {
        var knives = Carry<Knives>("Characters/Weapons/Knives");
        for (var round = 0; round < 6; round++)
        {
            var monster = _f.Still(new Vector2(2.5f, 9.6f));
            knives.Use();
            _f.M.Step(90);
            Assert.Equal(1f, _f.DamageTo(monster));
            // Destroyed rather than released, since a released monster could return in the next
            // round with its old damage still counted.
            SceneObject.Destroy(monster.SceneObject);
            _f.M.Step();
        }
    }

    [Fact]
    public void The_axe_flies_out_comes_back_and_only_its_level_count_are_out_at_once()
    {
        var axe = Carry<Axe>("Characters/Weapons/Axe", level: 2);
        axe.Use();
        axe.Use();
        axe.Use();
        // At level 2 only two axes may be out, so the third Use throws nothing. Four seconds later
        // both have come back.
        Assert.Equal(2, axe.ProjectilesCount);
        _f.M.Step(60 * 4);
        Assert.Equal(0, axe.ProjectilesCount);
    }

    [Fact]
    public void A_bomb_sticks_and_its_blast_goes_off_only_after_the_fuse()
    {
        var bomb = Carry<Bomb>("Characters/Weapons/Bomb");
        var monster = _f.Still(new Vector2(0.6f, 9.6f));
        bomb.Use();
        // No damage after 30 frames and 100 after 90, so the fuse ends between 0.5 and 1.5 seconds
        // after the throw.
        _f.M.Step(30);
        Assert.Equal(0f, _f.DamageTo(monster));
        _f.M.Step(60);
        Assert.Equal(100f, _f.DamageTo(monster));
        Assert.False(monster.IsAlive);
    }

    // A knife stuck in a monster that leaves (back to its pool, or away with its block) leaves with it:
    // it is back in the projectile pool at once, and the next throw flies it again.
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_knife_stuck_in_a_monster_goes_back_to_its_pool_when_the_monster_leaves(bool destroyed)
    {
        var knives = Carry<Knives>("Characters/Weapons/Knives");
        var monster = _f.Still(new Vector2(2.5f, 9.6f));
        knives.Use();
        _f.M.Step(20);
        // The stuck knife is a child of the monster, so it would be destroyed or switched off with
        // it unless it is taken out first.
        var knife = monster.SceneObject.GetComponentInChildren<ThrowingKnifeProjectile>();
        Assert.NotNull(knife);
        if (destroyed)
            SceneObject.Destroy(monster.SceneObject);
        else
            EntitiesPool.ReleaseInstance(monster);
        _f.M.Step();
        // Holds in both cases: even when the monster is destroyed, the knife itself survives,
        // inactive and under the pool's object.
        Assert.True(knife.IsAlive());
        Assert.Same(ProjectilesPool.Instance.Transform, knife.Transform.Parent);
        Assert.False(knife.SceneObject.ActiveSelf);

        // Released, the monster itself may come back as the next one.
        var next = _f.Still(new Vector2(2.5f, 9.6f));
        // The next monster may be the very one just released, with its earlier hit still counted,
        // so only the increase of 1 is checked.
        var before = _f.DamageTo(next);
        knives.Use();
        // The same knife object must be in flight as soon as Use returns, and it later sticks to
        // the new monster's mouth.
        Assert.True(knife.SceneObject.ActiveSelf);
        _f.M.Step(20);
        Assert.Equal(before + 1f, _f.DamageTo(next));
        Assert.Same(next.Mouth!.Transform, knife.Transform.Parent);
    }

    [Fact]
    public void A_snowball_hurts_bursts_white_and_clings_to_the_monster_it_hits()
    {
        // Snowballs share the Knives weapon class; what differs is the projectile, which clings to
        // the mouth and plays its burst.
        var snowballs = Carry<Knives>("Characters/Weapons/Snowballs");
        var monster = _f.Still(new Vector2(2.5f, 9.6f));
        snowballs.Use();
        _f.M.Step(20);
        Assert.Equal(1f, _f.DamageTo(monster));
        var snowball = monster.SceneObject.GetComponentInChildren<SnowballProjectile>();
        Assert.NotNull(snowball);
        Assert.Same(monster.Mouth!.Transform, snowball.Transform.Parent);
        Assert.True(snowball.Transform.Find("Burst")!.SceneObject.GetComponent<ParticleSystem>()!.ParticleCount > 0);
    }

    // It sets the box off and clings to it; when the box blows and goes back to its pool, so does the snowball.
    [Fact]
    public void A_snowball_sets_off_a_tnt_box_and_rides_it_until_the_box_is_gone()
    {
        var snowballs = Carry<Knives>("Characters/Weapons/Snowballs");
        var template = _f.M.Runtime.Assets.Load<SceneObject>("Tnt/TntBox").GetComponent<Tnt>()!;
        var box = EntitiesPool.GetInstance(template, new Vector3(2.5f, 9.8f, 0f), Quaternion.Identity, activateInstance: true);
        // Without gravity the box stays at the height where the snowball flies.
        box.GetComponent<Body>()!.GravityScale = 0f;
        snowballs.Use();
        _f.M.Step(20);
        Assert.True(box.IsTriggered);
        var snowball = box.SceneObject.GetComponentInChildren<SnowballProjectile>();
        Assert.NotNull(snowball);

        // Long enough for the box to blow up and be released. The snowball on it must by then be
        // back in its own pool and inactive.
        _f.M.Seconds(2f);
        Assert.False(box.SceneObject.ActiveSelf);
        Assert.Same(ProjectilesPool.Instance.Transform, snowball.Transform.Parent);
        Assert.False(snowball.SceneObject.ActiveSelf);
    }

    [Fact]
    public void A_thrown_axe_glances_off_the_shield_orks_shield()
    {
        var axe = Carry<Axe>("Characters/Weapons/Axe");
        // Health of 100 keeps the ork alive through the hit, and gravity is switched off below so
        // that its shield stays in the axe's path.
        var ork = _f.M.Spawn("Monsters/OrkShield", new Vector3(3f, 9.6f, 0f), m => MonsterFixture.SetMaxHealth(m, 100f));
        ork.GetComponent<Body>()!.GravityScale = 0f;
        // Checks the setup first: the deflection is expected from the part tagged as a shield, so
        // content without that tag fails here with a clear cause.
        Assert.Equal("Shield", ork.Transform.Find("Body/Sprite/Shield")!.SceneObject.Tag);
        axe.Use();
        _f.M.Step(20);
        var thrown = Assert.Single(_f.M.Runtime.FindAll<AxeProjectile>());
        // Bounced: it falls under gravity instead of flying on to its stop.
        Assert.Equal(3f, thrown.GetComponent<Body>()!.GravityScale);
    }
}
