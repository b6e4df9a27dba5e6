/*
 * Checks the rules that set one kind of monster apart from another: health, blood, death effect,
 * and special behaviour such as sleeping, hovering, biting or lighting a crate. Spawn prepares a
 * template, and a test then drives the monster with blows, kills or plain engine time. Deaths
 * arrive through the static Monster.Died event and gather in a list that the health and biter
 * tests read. Behaviour over time is checked by stepping the engine and sampling state, so the
 * order of steps and waits is part of each test.
 */
using System.Numerics;
using Korvane.Engine;
using Korvane.Units.Monsters;
using Korvane.Units.Monsters.DeathEffects;

namespace Korvane.Game.Tests.Monsters;

/// <summary>Each kind's own rule: its health, blood, the effect it dies with and what kills it.</summary>
public sealed class MonsterKindsTests : IDisposable
{
    private readonly MonsterFixture _f = new();
    /// <summary>
    /// Holds the deaths of all monsters, not just the one under test, so Assert.Single on it also
    /// proves that nothing else died.
    /// </summary>
    private readonly List<(Monster Monster, SceneObject? Source, DeathType Type)> _deaths = [];

    public MonsterKindsTests()
    {
        _f.Floor(width: 120f);
        Monster.Died += (m, s, t) => _deaths.Add((m, s, t));
    }

    public void Dispose() => _f.Dispose();

    private T Spawn<T>(string path, float x = 0f, float y = 0.05f, Action<T>? tune = null) where T : Monster
    {
        var template = _f.Template<T>(path);
        // T is often plain Monster, so the template's runtime type decides whether there are jump
        // timers to stretch. Long timers keep jumping kinds in place unless tune shortens them.
        if (template is JumpingMonster jumping)
        {
            jumping.PushTime = 100f;
            jumping.GroundedTimeout = 100f;
        }
        tune?.Invoke(template);
        return _f.Spawn(template, new Vector3(x, y, 0f));
    }

    // A sword blow of the given strength: the kinds that take more than one blow survive one.
    [Theory]
    [InlineData("Monsters/Ghost", 1f, 2, typeof(BlueGhostDeathEffect), DeathType.Sword)]
    [InlineData("Monsters/Skeleton", 1f, 5, typeof(SkeletonDeathEffect), DeathType.Sword)]
    [InlineData("Monsters/FrozenSkeleton", 2f, 4, typeof(IceSkeletonSmallDeathEffect), DeathType.Sword)]
    [InlineData("Monsters/Bosses/OrkKing", 12f, 0, typeof(FallDeathEffect), DeathType.Abyss)]
    [InlineData("Monsters/Biter", 1f, 0, typeof(BiterDeathEffect), DeathType.Sword)]
    [InlineData("Monsters/ChestKeeper", 2f, 0, typeof(BiterDeathEffect), DeathType.Sword)]
    [InlineData("Monsters/MountainOrk", 1f, 0, typeof(MountainOrkDeathEffect), DeathType.Sword)]
    [InlineData("Monsters/Kamikaze", 1f, 0, typeof(DefaultBloodDeathEffect), DeathType.Sword)]
    [InlineData("Monsters/Vampire", 2f, 0, typeof(DefaultBloodDeathEffect), DeathType.Sword)]
    [InlineData("Monsters/SleepingOrk", 2f, 0, typeof(DefaultBloodDeathEffect), DeathType.Sword)]
    [InlineData("Monsters/WitchDoctor", 3f, 0, typeof(DefaultBloodDeathEffect), DeathType.Sword)]
    [InlineData("Monsters/OrkHelmet", 2f, 0, typeof(DefaultBloodDeathEffect), DeathType.Sword)]
    [InlineData("Monsters/StoneTroll", 4f, 6, typeof(StoneTrollDeathEffect), DeathType.Sword)]
    [InlineData("Monsters/LavaTroll", 4f, 7, typeof(LavaTrollDeathEffect), DeathType.Sword)]
    [InlineData("Monsters/Jotun", 3f, 3, typeof(JotunDeathEffect), DeathType.Sword)]
    [InlineData("Monsters/FrostOrk", 1f, 3, typeof(JotunheimMonsterDeathEffect), DeathType.Sword)]
    [InlineData("Monsters/GhostSkeleton", 1f, 1, typeof(GhostSkeletonDeathEffect), DeathType.Sword)]
    [InlineData("Monsters/RabbitCarrier", 1f, 0, typeof(RabbitsDeathEffect), DeathType.Sword)]
    public void Each_kind_takes_its_health_in_blows_and_dies_its_own_way(string path, float health, int blood, Type effect, DeathType death)
    {
        var monster = Spawn<Monster>(path);
        _f.Step(2);
        Assert.Equal(health, monster.HealthComponent!.CurrentHealthAmount);
        Assert.Equal(blood, monster.BloodType);

        // With 3 health, the first blow of 2 must leave the monster alive on its last point and
        // the second blow of 1 must kill it. Kinds with 1 health skip straight to the killing
        // blow.
        if (health > 1f)
        {
            monster.ReceiveDamage(null, WeaponType.Sword, health - 1f);
            Assert.True(monster.IsAlive);
        }
        monster.ReceiveDamage(null, WeaponType.Sword, 1f);

        Assert.False(monster.IsAlive);
        var died = Assert.Single(_deaths);
        // The reported type need not match the weapon: the OrkKing row expects Abyss although both
        // blows are a sword's.
        Assert.Equal(death, died.Type);
        // An exact match matters because an effect derived from the expected one would otherwise
        // pass too.
        Assert.IsType(effect, monster.GetComponent<DeathEffect>(), exactMatch: true);
    }

    // The rabbits in its sack hop out where it fell, from the scene's rabbit pool.
    [Fact]
    public void A_rabbit_carrier_lets_its_rabbits_out_where_it_dies()
    {
        var pool = new SceneObject("RabbitPull").AddComponent<RabbitPullScript>();
        // The pool needs its rabbit to copy before the runtime instantiates it, so Object is set
        // first.
        pool.Object = _f.Runtime.Assets.Load<SceneObject>("Rabbits/Rabbit").GetComponent<RabbitScript>();
        _f.Runtime.Instantiate(pool.SceneObject);
        var carrier = Spawn<Monster>("Monsters/RabbitCarrier", x: 6f);
        _f.Step(2);
        carrier.ReceiveDamage(null, WeaponType.Sword, 1f);
        // ObjectList also holds rabbits still waiting in the pool, so only the active ones count
        // as let out.
        var rabbits = RabbitPullScript.ObjectList.Where(r => r.SceneObject.ActiveSelf).ToList();
        Assert.Equal(5, rabbits.Count);
        // Read straight after the blow with no step between, so the rabbits have not yet hopped
        // away from x = 6.
        Assert.All(rabbits, r => Assert.Equal(6f, r.Transform.Position.X, 0.01f));

        // They belong to the pull, not the entity pool: out of view, one just goes back to it.
        rabbits[0].DespawnOutOfView();
        Assert.False(rabbits[0].SceneObject.ActiveSelf);
        Assert.DoesNotContain(_f.Game.Errors, e => e.Contains("Failed to release", StringComparison.Ordinal));
    }

    // The jotun shatters like its world's monsters and its eyes go out; a reused jotun has them back.
    [Fact]
    public void A_jotun_shatters_into_ice_and_its_eyes_go_out_until_it_is_reused()
    {
        var jotun = Spawn<Monster>("Monsters/Jotun", x: 6f);
        _f.Step(2);
        var eyes = jotun.Transform.Find("Body/Sprite/Eyes")!.SceneObject;
        jotun.Kill(null, DeathType.Sword);
        Assert.IsType<JotunDeathEffect>(jotun.GetComponent<DeathEffect>(), exactMatch: true);
        Assert.False(eyes.ActiveSelf);
        Assert.True(jotun.IsDisappeared);
        // Resets the jotun directly, without a trip through the pool, to show that the reset
        // itself brings the eyes back.
        jotun.ResetObject();
        Assert.True(eyes.ActiveSelf);
    }

    [Fact]
    public void A_frozen_skeleton_leaves_its_skeleton_standing_where_it_died()
    {
        var frozen = Spawn<FrozenSkeleton>("Monsters/FrozenSkeleton", x: 3f);
        _f.Step(2);
        frozen.Kill(null, DeathType.Undefined);

        // The dead frozen skeleton drops out by IsAlive, and Single fails if no skeleton, or more
        // than one, was left behind.
        var skeleton = _f.Runtime.FindAll<JumpingMonster>().Single(m => m.IsAlive && m.Layer == (int)Layer.MonsterSkeleton);
        Assert.Equal(3f, skeleton.Transform.Position.X, 0.01f);
    }

    [Fact]
    public void A_biter_is_not_killed_by_its_own_jaws_but_by_another_biters()
    {
        var left = Spawn<MonsterBiter>("Monsters/Biter", x: 0f, y: 0f);
        // At 0.4 apart each biter reaches into the other's jaws, which is what the single death
        // below depends on.
        var right = Spawn<MonsterBiter>("Monsters/Biter", x: 0.4f, y: 0f);
        _f.Step(3);

        // Side by side each sits in the other's jaws: the first bite kills the other, never itself.
        var death = Assert.Single(_deaths);
        var jaws = death.Source!;
        Assert.Equal("Jaws", jaws.Name);
        // The source of the death is the jaws object, so its parent is the biter that bit, and
        // that must not be the one that died.
        Assert.NotSame(death.Monster.SceneObject, jaws.Transform.Parent!.SceneObject);
        Assert.True(left.IsAlive != right.IsAlive);

        // Far from the survivor at x = 0 or 0.4, this biter has only its own jaws near it, and a
        // full second in them must not kill it.
        var lone = Spawn<MonsterBiter>("Monsters/Biter", x: 20f, y: 0f);
        _f.Seconds(1f);
        Assert.True(lone.IsAlive);
    }

    [Fact]
    public void A_sleeping_monster_stays_put_until_struck_and_then_jumps()
    {
        // The short waits would have an awake ork jumping well within the two seconds below, so
        // staying put proves the sleep. With 5 health the waking blow of 1 does not kill it.
        var sleeper = Spawn<SleepingJumpingMonster>("Monsters/SleepingOrk", tune: m =>
        {
            m.PushTime = 0.2f;
            m.GroundedTimeout = 0.1f;
            MonsterFixture.SetMaxHealth(m, 5f);
        });
        _f.Seconds(2f);
        Assert.True(sleeper.IsSleeping);
        Assert.False(sleeper.IsJumping);
        Assert.False(sleeper.TryDisplayDialog("MonsterTaunt", null, true));

        sleeper.ReceiveDamage(null, WeaponType.Sword, 1f);
        Assert.False(sleeper.IsSleeping);
        _f.Game.Host.RunUntil(() => sleeper.IsJumping, 120);
        Assert.True(sleeper.IsJumping);

        // Going back to the pool must put it to sleep again, or the next spawn would start awake.
        EntitiesPool.ReleaseInstance(sleeper);
        Assert.True(sleeper.IsSleeping);
    }

    [Fact]
    public void A_vampire_cannot_be_touched_from_the_start_of_a_jump_to_its_top()
    {
        // The short waits bring on the jump quickly, and the half-second hover gives RunUntil time
        // to catch the top.
        var vampire = Spawn<VampireMonster>("Monsters/Vampire", tune: m =>
        {
            m.PushTime = 0.1f;
            m.GroundedTimeout = 0.1f;
            m.HoverTimeout = 0.5f;
            m.Series = [];
            m.VertForce = 480f;
        });
        _f.Game.Host.RunUntil(() => vampire.IsJumping, 200);
        // Collider and sprite go off together for the rise and come back together at the hover, so
        // the vampire is never visible but untouchable at either checkpoint.
        Assert.False(vampire.BoxCollider!.Enabled);
        Assert.False(vampire.SpriteRenderer!.Enabled);

        _f.Game.Host.RunUntil(() => vampire.IsHovering, 200);
        Assert.True(vampire.BoxCollider.Enabled);
        Assert.True(vampire.SpriteRenderer.Enabled);
    }

    [Fact]
    public void A_ghost_floats_over_ground_falls_faster_and_faster_over_a_gap_and_sinks_again()
    {
        var ghost = Spawn<Ghost>("Monsters/Ghost", x: 0f, y: 1.5f);
        var heights = new List<float>();
        for (var i = 0; i < 300; i++)
        {
            _f.Step();
            heights.Add(ghost.Transform.Position.Y);
        }
        // Down to the ground, up past a unit, down again: it bobs and never drifts off.
        var firstLow = heights.FindIndex(h => h < 0.2f);
        var high = heights.FindIndex(firstLow, h => h > 1f);
        // Each search starts where the one before it ended, which proves the order low, high, low.
        // FindIndex gives -1 when it finds nothing, and Max turns that into a valid start so that
        // the assertion below can print every tenth height.
        var secondLow = heights.FindIndex(Math.Max(high, 0), h => h < 0.2f);
        Assert.True(firstLow >= 0 && high > firstLow && secondLow > high, string.Join(" ", heights.Where((_, i) => i % 10 == 0).Select(h => h.ToString("0.00"))));
        Assert.All(heights, h => Assert.InRange(h, -0.2f, 2.5f));
        Assert.False(ghost.IsFalling);

        // Carried over the edge of the floor.
        ghost.Rigidbody!.Position = new Vector2(70f, ghost.Transform.Position.Y);
        var speeds = new List<float>();
        var y = ghost.Transform.Position.Y;
        for (var i = 0; i < 30; i++)
        {
            _f.Step();
            // The drop during this step, positive when the ghost goes down: from 1.00 to 0.95
            // gives 0.05.
            speeds.Add(y - ghost.Transform.Position.Y);
            y = ghost.Transform.Position.Y;
        }
        Assert.True(ghost.IsFalling);
        // The early steps may be equal, but the last must be strictly faster than the sixth, which
        // a fall at constant speed would not pass.
        Assert.True(speeds[^1] > speeds[5] && speeds[5] >= speeds[1], string.Join(", ", speeds));
    }

    [Fact]
    public void A_kamikaze_sets_off_its_crate_two_seconds_after_the_last_touch_unless_it_dies_first()
    {
        var destroyed = new List<Tnt>();
        Tnt.Destroyed += t => destroyed.Add(t);
        var crates = new Korvane.Units.Monsters.Spawners.TntSpawner[2];
        var kamikazes = new Kamikaze[2];
        for (var i = 0; i < 2; i++)
        {
            var holder = new SceneObject("Crate");
            // The two pairs stand 30 units apart, crates at x = 3 and 33 with kamikazes at 0 and
            // 30, which keeps one pair's blast away from the other.
            holder.Transform.Position = new Vector3(i * 30f + 3f, 0f, 0f);
            // The holder stays inactive until the template is set, because the spawner places its
            // crate when it is enabled.
            holder.SetActive(false);
            crates[i] = holder.AddComponent<Korvane.Units.Monsters.Spawners.TntSpawner>();
            MonsterFixture.SetData(crates[i], "_template", _f.Runtime.Assets.Load<SceneObject>("Tnt/Tnt").GetComponent<Tnt>());
            holder.SetActive(true);
            kamikazes[i] = Spawn<Kamikaze>("Monsters/Kamikaze", x: i * 30f);
            kamikazes[i].TntSpawner = crates[i];
        }
        _f.Step(2);

        // Both are touched at 0 s. At 1 s the first is touched again and the second killed. At 2.5
        // s nothing may have blown up: the first's wait began anew at 1 s and the second's ended
        // with its death. At 3.1 s, 2.1 s after the last touch, only the first crate is gone.
        kamikazes[0].Detonate();
        kamikazes[1].Detonate();
        _f.Seconds(1f);
        kamikazes[0].Detonate();
        kamikazes[1].Kill(null, DeathType.Undefined);
        _f.Seconds(1.5f);
        Assert.Empty(destroyed);
        _f.Seconds(0.6f);

        // If the spawner has already let go of its crate, the comparison falls back on the
        // destroyed one, and what remains checked is that exactly one crate blew up.
        Assert.Same(crates[0].Instance ?? (Tnt?)destroyed.FirstOrDefault(), Assert.Single(destroyed));
        Assert.True(crates[1].Instance!.SceneObject.ActiveSelf);
    }
}
