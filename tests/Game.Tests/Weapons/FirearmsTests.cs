/*
 * Fires the ranged weapons' content templates from a motionless hero and checks damage, cause of
 * death, projectile counts, fuses and pooling. A test carries a weapon at a chosen level, places
 * still monsters in its path, calls Use and steps the game, then reads the damage the fixture
 * recorded or the projectiles in flight. Sixty steps make one second, so the step counts are also
 * the time limits being tested. Some tests overwrite private content fields through
 * MonsterFixture.SetData to reach a limit quickly.
 */
using Assets.Scripts;
using System.Numerics;
using Korvane.Engine;
using Korvane.Game.Tests.Monsters;
using Korvane.Player.Weapons;

namespace Korvane.Game.Tests.Weapons;

/// <summary>The firearms' and launchers' content templates, used by the still knight at monsters ahead of it.</summary>
public sealed class FirearmsTests : IDisposable
{
    private readonly WeaponsFixture _f = new();

    /// <summary>
    /// With the sword out of hand, an attack raised by a test adds no sword damage to what the
    /// tested weapon does.
    /// </summary>
    public FirearmsTests() => _f.Sword.IsActive.Value = false;

    public void Dispose() => _f.Dispose();

    /// <summary>
    /// Projectiles that went back to the pool stay around as inactive objects, so the filter leaves
    /// them out. One stuck in a monster is still active and still counts.
    /// </summary>
    private List<T> Flying<T>() where T : Projectile =>
        _f.M.Runtime.FindAll<T>().Where(p => p.SceneObject.ActiveInHierarchy).ToList();

    /// <summary>
    /// The damage is the sum over a whole shot. Shurikens at level 3 throw four stars worth 1, 1.5,
    /// 1.5 and 1, which makes the 5 expected here.
    /// </summary>
    [Theory]
    [InlineData("Characters/Weapons/Shurikens", 1, 2f)]
    [InlineData("Characters/Weapons/Shurikens", 3, 5f)]
    [InlineData("Characters/Weapons/Blunderbuss", 1, 3f)]
    [InlineData("Characters/Weapons/Pistol", 1, 1f)]
    [InlineData("Characters/Weapons/Pistol", 3, 3f)]
    [InlineData("Characters/Weapons/StakeGun", 2, 4.5f)]
    [InlineData("Characters/Weapons/Cannon", 1, 100f)]
    [InlineData("Characters/Weapons/Rockets", 1, 100f)]
    public void A_shot_hurts_the_monster_ahead_with_its_levels_numbers(string path, int level, float damage)
    {
        var weapon = _f.Carry<Weapon>(path, level);
        var monster = _f.Still(new Vector2(3f, 9.6f));
        weapon.Use();
        _f.M.Step(90);
        Assert.Equal(damage, _f.DamageTo(monster));
    }

    [Theory]
    [InlineData("Characters/Weapons/Cannon", DeathType.Cannon, 1.6f)]
    [InlineData("Characters/Weapons/Rockets", DeathType.Rockets, 1.6f)]
    [InlineData("Characters/Weapons/Bomb", DeathType.Bomb, 0.6f)]
    public void A_blast_of_the_heros_weapon_kills_in_the_heros_name_by_its_kind(string path, DeathType kind, float monsterX)
    {
        var weapon = _f.Carry<Weapon>(path);
        var monster = _f.Still(new Vector2(monsterX, 9.6f));
        var deaths = new List<(SceneObject? Source, DeathType Kind)>();
        // The event is static and reports any monster's death, so the handler keeps only the one
        // under test. The source expected is the hero's object, not the weapon's or the
        // projectile's.
        Korvane.Units.Monsters.Monster.Died += (m, source, type) => { if (ReferenceEquals(m, monster)) deaths.Add((source, type)); };
        // The bomb is set off here through the hero's attack on a target, while the cannon and the
        // rockets are fired directly.
        if (weapon is Bomb)
            _f.Attack(monster);
        else
            weapon.Use();
        _f.M.Step(90);

        Assert.Equal([(_f.Hero.SceneObject, kind)], deaths);
    }

    [Fact]
    public void A_spread_fans_one_projectile_per_entry_each_with_its_own_size_and_damage()
    {
        var shurikens = _f.Carry<Shurikens>("Characters/Weapons/Shurikens", level: 3);
        shurikens.Use();
        _f.M.Step(6);

        // Sorted from the highest star to the lowest, so the damages line up with the fan: the two
        // outer stars do 1, the two inner ones 1.5.
        var stars = Flying<ShurikenProjectile>().OrderByDescending(s => s.Transform.Position.Y).ToList();
        Assert.Equal(4, stars.Count);
        Assert.All(stars, s => Assert.Equal(1.15f, s.Transform.LocalScale.X, 3));
        Assert.Equal([1f, 1.5f, 1.5f, 1f], stars.Select(s => s.Damage));
        Assert.True(stars[0].Transform.Position.Y > stars[^1].Transform.Position.Y + 0.2f);
    }

    [Fact]
    public void A_stuck_shuriken_stops_spinning()
    {
        var shurikens = _f.Carry<Shurikens>("Characters/Weapons/Shurikens");
        _f.Still(new Vector2(2f, 10f));
        shurikens.Use();
        _f.M.Step(30);

        // A star counts as stuck when a monster is found above it in the parent chain. Stars that
        // missed hang elsewhere and are not checked for spinning.
        var stuck = Flying<ShurikenProjectile>().Where(s => s.Transform.Parent?.GetComponentInParent<Korvane.Units.Monsters.Monster>() is not null).ToList();
        Assert.NotEmpty(stuck);
        Assert.All(stuck, s => Assert.Equal("Idle", s.GetComponent<Animator>()!.CurrentState.Name));
    }

    [Fact]
    public void The_stake_gun_bursts_three_stakes_and_a_dash_or_a_new_use_cuts_the_burst()
    {
        var gun = _f.Carry<StakeGun>("Characters/Weapons/StakeGun");
        int Stakes() => Flying<ThrowableProjectile>().Count;

        gun.Use();
        // One stake leaves within the call to Use itself; the second is out by frame 10 and the
        // third by frame 19.
        Assert.Equal(1, Stakes());
        _f.M.Step(10);
        Assert.Equal(2, Stakes());
        _f.M.Step(9);
        Assert.Equal(3, Stakes());
        // Two seconds clear the earlier stakes away, so the next count starts from zero.
        _f.M.Step(120);

        gun.Use();
        // The dash comes right after the first stake. Half a second later, well past the time for
        // all three, there must still be only that one.
        WeaponsFixture.Raise("Dashed", _f.Hero);
        _f.M.Step(30);
        Assert.Equal(1, Stakes());
        _f.M.Step(120);

        // Two uses 0.1 s apart: the second starts the burst over, so four stakes in all.
        gun.Use();
        _f.M.Step(6);
        gun.Use();
        _f.M.Step(6);
        // Twelve frames after the first use its second stake would be out already, making three.
        // Two proves that the old burst was dropped.
        Assert.Equal(2, Stakes());
        _f.M.Step(20);
        Assert.Equal(4, Stakes());
    }

    [Fact]
    public void The_cannon_waits_for_a_ball_to_go_off_by_its_fuse_or_on_a_monster()
    {
        var cannon = _f.Carry<Cannon>("Characters/Weapons/Cannon");
        // With room for one ball only, the second Use must be ignored until the first ball has
        // gone off.
        MonsterFixture.SetData(cannon, "_maxProjectiles", 1);

        cannon.Use();
        cannon.Use();
        Assert.Single(Flying<Cannonball>());
        // The ball is still there after 60 frames and gone after 90, which puts the fuse between 1
        // and 1.5 seconds.
        _f.M.Step(60);
        Assert.Equal(1, cannon.ProjectilesCount);
        _f.M.Step(30);
        Assert.Equal(0, cannon.ProjectilesCount);
        _f.M.Step(60);

        var monster = _f.Still(new Vector2(1.6f, 10f));
        cannon.Use();
        // Twenty frames are far fewer than the fuse needs, so only the hit on the monster can have
        // set this ball off. The place it frees is open to the next Use at once.
        _f.M.Step(20);
        Assert.Equal(0, cannon.ProjectilesCount);
        Assert.False(monster.IsAlive);
        cannon.Use();
        Assert.Equal(1, cannon.ProjectilesCount);
    }

    [Fact]
    public void Pooled_cannonballs_fired_many_times_fly_and_burst_like_fresh_ones()
    {
        var cannon = _f.Carry<Cannon>("Characters/Weapons/Cannon");
        // Collects the ball objects by identity. Fewer than five after five shots means that at
        // least one was reused, while each shot still has to do the full 100 damage.
        var balls = new HashSet<Cannonball>();
        for (var round = 0; round < 5; round++)
        {
            var monster = _f.Still(new Vector2(1.6f, 10f));
            cannon.Use();
            balls.Add(Flying<Cannonball>().Single());
            _f.M.Step(90);
            Assert.Equal(100f, _f.DamageTo(monster));
            Assert.Equal(0, cannon.ProjectilesCount);
        }
        Assert.True(balls.Count < 5);
    }

    [Fact]
    public void A_rocket_goes_off_where_it_leaves_the_screen_and_at_once_on_a_tnt_blast()
    {
        var rockets = _f.Carry<Rockets>("Characters/Weapons/Rockets");
        var eye = new SceneObject("Camera");
        // The camera shows 3 units above and below its centre. The right edge of that view is
        // where the rocket must go off.
        eye.Transform.Position = new Vector3(0f, 10f, -10f);
        eye.AddComponent<Camera>().OrthographicSize = 3f;

        rockets.Use();
        rockets.Use();
        Assert.Equal(1, rockets.ProjectilesCount);
        var rocket = Flying<RocketProjectile>().Single();
        var view = eye.GetComponent<Camera>()!.ViewBounds;
        // Stops on the frame in which the rocket is gone, so its position is still the place where
        // it went off. The limit of 120 frames keeps a rocket that never does from hanging the
        // test.
        for (var i = 0; i < 120 && rockets.ProjectilesCount > 0; i++)
            _f.M.Step();
        Assert.Equal(0, rockets.ProjectilesCount);
        Assert.InRange(rocket.Transform.Position.X, view.Max.X, view.Max.X + 1f);
        _f.M.Step(60);

        // A bare trigger on the TNT blast layer, put just ahead of the hero in the rocket's path,
        // is enough to set the rocket off within six frames.
        var blast = new SceneObject("TntBlast") { Layer = (int)Layer.TntBlast };
        blast.Transform.Position = new Vector3(1.2f, 10.15f, 0f);
        blast.AddComponent<CircleCollider>().IsTrigger = true;
        rockets.Use();
        _f.M.Step(6);
        Assert.Equal(0, rockets.ProjectilesCount);
    }

    [Fact]
    public void A_cannon_blast_kept_at_its_end_comes_back_as_a_new_copy_plays()
    {
        var cannon = _f.Carry<Cannon>("Characters/Weapons/Cannon");
        var monster = _f.Still(new Vector2(1.6f, 9.6f));
        var template = _f.M.Runtime.Assets.Load<SceneObject>("Characters/Weapons/Projectiles/CannonBlast");
        cannon.Use();
        _f.M.Step(90);
        Assert.True(_f.DamageTo(monster) > 0f);
        // The finished blast is not destroyed but kept for its template, ready for the next
        // Instantiate.
        Assert.Equal(1, _f.M.Runtime.KeptFor(template));

        // The kept blast and a new copy side by side, as a TNT box places one (with no source of its own).
        var at = new Vector3(1.4f, 9.8f, 0f);
        // The first call takes the kept blast, which brings the count back to 0, so the second
        // call has to build a new one.
        var again = _f.M.Runtime.Instantiate(template, at, Quaternion.Identity);
        var fresh = _f.M.Runtime.Instantiate(template, at, Quaternion.Identity);
        Assert.NotSame(again, fresh);
        Assert.Equal(0, _f.M.Runtime.KeptFor(template));
        for (var frame = 0; frame < 20 && fresh.IsInPlay; frame++)
        {
            // Compared frame by frame while the blast plays, so anything left over from its first
            // run shows up in the frame where the two differ.
            Assert.Equal(Round.StateDump.Of(fresh), Round.StateDump.Of(again));
            _f.M.Step();
        }
        _f.M.Step(30);
        Assert.Equal(2, _f.M.Runtime.KeptFor(template));
    }

    [Fact]
    public void An_explosion_count_above_the_room_is_clamped_with_a_log_line()
    {
        var cannon = _f.Carry<Cannon>("Characters/Weapons/Cannon");
        // Asks for 12 explosions, more than MaxExplosions allows. The ball must stop at that
        // maximum, log one warning that names the 12, and still give its place back.
        MonsterFixture.SetData(cannon, "_explosionsCount", new[] { 12 });
        cannon.Use();
        var ball = Flying<Cannonball>().Single();
        _f.M.Step(60 * 4);

        Assert.Equal(ExplosiveProjectile.MaxExplosions, ball.ExplosionsSpawned);
        Assert.Single(_f.M.Game.LogSink.Messages(LogLevel.Warning), m => m.Contains("12"));
        Assert.Equal(0, cannon.ProjectilesCount);
    }
}
