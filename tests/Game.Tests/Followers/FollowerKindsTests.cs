/*
 * Runs single kinds of follower in a simulated game and checks what sets off their attacks, what
 * holds them back and when they are ready again. FollowerFixture supplies heroes and followers,
 * and its Monsters member supplies the monsters and runs game time. A typical test places the
 * hero, creates the follower, overwrites its private tuning data, steps once, calls MoveOut, then
 * causes a dash, a hit or a touch and reads the result. The tuning values are small, so that the
 * expected counts and times can be worked out by hand.
 */
using System.Numerics;
using Korvane.Engine;
using Korvane.Game.Tests.Monsters;
using Korvane.Player.Weapons;
using Korvane.Units.Followers;
using Korvane.Units.Monsters;

namespace Korvane.Game.Tests.Followers;

public sealed class FollowerKindsTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so no test sees the world of
    /// another, and Dispose ends that world after the test.
    /// </summary>
    private readonly FollowerFixture _f = new();

    public void Dispose() => _f.Dispose();

    /// <summary>
    /// Half a second of game time passes before the hero is handed out, so that a test's first dash
    /// does not fall in the hero's first frames.
    /// </summary>
    private CharacterController DashingHero()
    {
        var hero = _f.Hero(new Vector3(-10f, 0.5f, 0f));
        _f.Monsters.Seconds(0.5f);
        return hero;
    }

    // A hero dash, waiting out the dash so the next one is a dash of its own.
    private void Dash(CharacterController hero)
    {
        hero.Dash();
        _f.Monsters.Seconds(0.6f);
    }

    /// <summary>
    /// A cooldown of 2 means that two dashes are sat out after a dive: of six dashes, the first and
    /// fourth bring a dive and the other four do not.
    /// </summary>
    [Fact]
    public void The_falcon_dives_on_the_first_dash_then_only_every_cooldown_plus_one_dashes_and_each_dive_ends_after_its_time()
    {
        var hero = DashingHero();
        var dashes = 0;
        CharacterController.Dashed += _ => dashes++;
        var falcon = _f.Follower<Falcon>("Followers/Falcon", new Vector3(-12f, 2f, 0f));
        MonsterFixture.SetData(falcon, "_shotCooldown", 2);
        MonsterFixture.SetData(falcon, "_attackTime", 0.3f);
        _f.Step();
        falcon.MoveOut();
        var dives = new List<bool>();
        for (var i = 0; i < 6; i++)
        {
            hero.Dash();
            _f.Step();
            // Read one step after the dash, while a dive of 0.3 s is still under way. The 0.6 s
            // that follow outlast it, so the flag has to be down before the next dash.
            dives.Add(falcon.IsDiving);
            _f.Monsters.Seconds(0.6f);
            Assert.False(falcon.IsDiving);
        }

        // Six counted dashes show that a false in the list comes from the cooldown and not from a
        // dash that never happened.
        Assert.Equal(6, dashes);
        Assert.Equal([true, false, false, true, false, false], dives);
    }

    /// <summary>
    /// The orks stand 20 apart, at x = -10, 10, 30 and 50, and the balloon is put 3 above each in
    /// turn for a second. With 2 charges only two of the four lose health, and the count ends at 0.
    /// </summary>
    [Fact]
    public void The_air_balloon_bombs_only_with_charges_and_its_hero_dashes_restore_them_up_to_the_maximum()
    {
        var hero = DashingHero();
        var balloon = _f.Follower<AirBaloon>("Followers/AirBaloon", new Vector3(40f, 5f, 0f));
        MonsterFixture.SetData(balloon, "_maxChargesCount", 2);
        _f.Step();
        balloon.MoveOut();
        var template = _f.Monsters.Template<JumpingMonster>("Monsters/Ork");
        // Orks that outlive the blasts: a death would bring in the round's controller and its own hero.
        MonsterFixture.SetMaxHealth(template, 1000f);
        var attackers = new List<CharacterController?>();
        Action<Monster, CharacterController?, float> onDamaged = (_, attacker, _) => attackers.Add(attacker);
        Monster.ReceivedDamage += onDamaged;
        var orks = new List<Monster>();
        for (var i = 0; i < 4; i++)
        {
            var ork = _f.Monsters.Spawn(template, new Vector3(-10f + 20f * i, 0f, 0f));
            orks.Add(ork);
            _f.Step(2);
            balloon.Transform.Position = ork.Transform.Position + new Vector3(0f, 3f, 0f);
            _f.Monsters.Seconds(1f);
        }

        Assert.Equal(0, balloon.CurrentChargesCount);
        Assert.False(balloon.CanBomb);
        Assert.Equal(2, orks.Count(o => o.HealthComponent!.CurrentHealthAmount < 1000f));
        // The blasts are the balloon's: no damage of theirs is the hero's.
        Monster.ReceivedDamage -= onDamaged;
        // Needed before the next check, because Assert.All passes on an empty list.
        Assert.NotEmpty(attackers);
        Assert.All(attackers, Assert.Null);
        // The restored charges are counted with no monster left below to bomb.
        foreach (var ork in orks)
            ork.Transform.Position = new Vector3(ork.Transform.Position.X, -200f, 0f);
        // Four dashes are more than the maximum of 2, and the count still has to stop there.
        for (var i = 0; i < 4; i++)
            Dash(hero);
        Assert.Equal(2, balloon.CurrentChargesCount);
    }

    /// <summary>
    /// A hit without an attacker leaves the cooldown at 0. The hero's first hit throws one spear
    /// and sets the cooldown to 2; the second hit falls inside it, so there is still a single
    /// spear. Two dashes then count 2 down to 0. The ork's health of 50 outlasts the three hits of
    /// 1.
    /// </summary>
    [Fact]
    public void The_angel_throws_only_at_a_living_monster_its_own_hero_has_hit_and_then_waits_its_dashes()
    {
        var hero = DashingHero();
        var angel = _f.Follower<Angel>("Followers/Angel", new Vector3(-12f, 3f, 0f));
        MonsterFixture.SetData(angel, "_throwCooldown", 2);
        _f.Step();
        angel.MoveOut();
        var template = _f.Monsters.Template<JumpingMonster>("Monsters/Ork");
        MonsterFixture.SetMaxHealth(template, 50f);
        var ork = _f.Monsters.Spawn(template, new Vector3(0f, 0f, 0f));
        _f.Step();

        ork.ReceiveDamage(null, WeaponType.None, 1f);
        Assert.Equal(0, angel.Cooldown);
        ork.ReceiveDamage(hero.SceneObject, WeaponType.Sword, 1f);
        Assert.Equal(2, angel.Cooldown);
        Assert.Single(_f.Runtime.FindAll<AngelSpear>());
        ork.ReceiveDamage(hero.SceneObject, WeaponType.Sword, 1f);
        Assert.Single(_f.Runtime.FindAll<AngelSpear>());

        Dash(hero);
        Dash(hero);
        Assert.Equal(0, angel.Cooldown);
    }

    [Fact]
    public void The_reaper_swings_once_per_cooldown_however_many_monsters_touch_it()
    {
        _f.Hero(new Vector3(-5f, 0.5f, 0f));
        var reaper = _f.Follower<Reappy>("Followers/Reappy", new Vector3(0f, 3f, 0f));
        MonsterFixture.SetData(reaper, "_cooldown", 0.5f);
        // With both averages at 0 the reaper stays by the orks instead of closing in on its hero
        // at x = -5.
        MonsterFixture.SetData(reaper.GetComponent<Flyer>()!, "_horizontalAsymptoticAverage", 0f);
        MonsterFixture.SetData(reaper.GetComponent<Flyer>()!, "_verticalAsymptoticAverage", 0f);
        _f.Step();
        reaper.MoveOut();
        var template = _f.Monsters.Template<JumpingMonster>("Monsters/Ork");
        MonsterFixture.SetMaxHealth(template, 50f);
        _f.Monsters.Spawn(template, new Vector3(0f, 2.5f, 0f));
        _f.Monsters.Spawn(template, new Vector3(0.3f, 2.5f, 0f));
        _f.Step(2);
        Assert.True(reaper.IsCoolingDown);

        // 0.6 s is just longer than the cooldown of 0.5 s, so a swing begun in the last half
        // second would still show here.
        _f.Monsters.Seconds(0.6f);
        Assert.False(reaper.IsCoolingDown);
    }

    [Fact]
    public void A_melee_follower_hurts_a_living_monster_it_touches_and_leaves_a_dead_one_alone()
    {
        _f.Hero(new Vector3(-30f, 0.5f, 0f));
        var template = _f.Monsters.Template<JumpingMonster>("Monsters/Ork");
        MonsterFixture.SetMaxHealth(template, 5f);
        var ork = _f.Monsters.Spawn(template, new Vector3(0f, 0f, 0f));
        var dead = _f.Monsters.Spawn(template, new Vector3(6f, 0f, 0f));
        _f.Step(2);
        dead.Kill(null, DeathType.Undefined);
        // Read after the kill, so that what the kill itself took is not put down to the viking.
        var health = dead.HealthComponent!.CurrentHealthAmount;
        var viking = _f.Follower<VikingFollower>("Followers/Viking2", new Vector3(0f, 0.3f, 0f));
        _f.Step(2);
        Assert.True(ork.HealthComponent!.CurrentHealthAmount < 5f);

        viking.Transform.Position = new Vector3(6f, 0.3f, 0f);
        _f.Step(2);
        Assert.Equal(health, dead.HealthComponent.CurrentHealthAmount);
    }

    /// <summary>
    /// The start at x = -40 and a bound of -35 ask for more than 5 units in 0.3 s. The shot is
    /// still active at 0.7 s and gone at 0.9 s, so its lifetime has to end between the two.
    /// </summary>
    [Fact]
    public void A_follower_shot_flies_off_as_it_leaves_the_pool_and_one_that_hits_nothing_returns_after_its_lifetime()
    {
        var hero = _f.Hero(new Vector3(-30f, 0.5f, 0f));
        var arrow = _f.Runtime.Assets.Load<SceneObject>("Followers/Projectiles/Arrow").GetComponent<FollowerProjectile>()!;
        // Taken inactive, because switching it on launches it and its position must be set before
        // that.
        var shot = ProjectilesPool.GetInstance(arrow, activateInstance: false);
        shot.Transform.Position = new Vector3(-40f, 10f, 0f);
        // Its push is given as it is switched on, before its body is in the world.
        shot.SceneObject.SetActive(true);
        _f.Monsters.Seconds(0.3f);
        Assert.True(shot.Transform.Position.X > -35f, $"the shot stayed at {shot.Transform.Position}");
        _f.Monsters.Seconds(0.4f);
        Assert.True(shot.SceneObject.ActiveSelf);
        _f.Monsters.Seconds(0.2f);
        Assert.False(shot.SceneObject.ActiveSelf);
    }

    [Fact]
    public void The_face_shows_at_most_one_expression_and_stays_sad_while_its_hero_lies_dead()
    {
        var hero = _f.Hero(new Vector3(-5f, 0.5f, 0f));
        var elf = _f.Follower<Elf>("Followers/Elf", new Vector3(0f, 0.3f, 0f));
        _f.Step();
        elf.MoveOut();
        var face = elf.Transform.Find("Body/Face")!;
        bool Shown(string name) => face.Find(name)!.SceneObject.ActiveSelf;
        // Twenty samples half a second apart cover 10 s of changing expressions. A sum of exactly
        // 1 rules out an empty face as well as two expressions at once.
        for (var i = 0; i < 20; i++)
        {
            _f.Monsters.Seconds(0.5f);
            Assert.True((Shown("Default") ? 1 : 0) + (Shown("Grin") ? 1 : 0) + (Shown("Oh") ? 1 : 0) == 1);
        }

        hero.DeathAhead();
        _f.Monsters.Seconds(4f);
        Assert.True(Shown("Sad"));
        Assert.False(Shown("Default") || Shown("Grin") || Shown("Oh"));
    }
}
