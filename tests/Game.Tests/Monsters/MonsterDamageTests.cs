/*
 * Checks how damage turns into lost health, events, a flash and finally death with its effect. The
 * constructor collects ReceivedDamage and Died into two lists, which the tests compare with the
 * health left on the monster. Monsters are spawned in the air with no floor, which does not matter
 * because the tests run only a few frames at most. Damage and death are handled inside the
 * ReceiveDamage or Kill call, so a frame is needed only where the animator is read.
 */
using Korvane.UI;
using System.Numerics;
using Korvane.Engine;
using Korvane.Units.Monsters;
using Korvane.Units.Monsters.DeathEffects;

namespace Korvane.Game.Tests.Monsters;

public sealed class MonsterDamageTests : IDisposable
{
    private readonly MonsterFixture _f = new();
    private readonly List<(Monster Monster, CharacterController? Attacker, float Amount)> _damage = [];
    private readonly List<(Monster Monster, SceneObject? Source, DeathType Type)> _deaths = [];

    public MonsterDamageTests()
    {
        Monster.ReceivedDamage += (m, a, x) => _damage.Add((m, a, x));
        Monster.Died += (m, s, t) => _deaths.Add((m, s, t));
    }

    public void Dispose() => _f.Dispose();

    /// <summary>
    /// Maximum health is written to the template before the copy is taken, so the monster spawns
    /// with it; the caller's tuning comes afterwards and can also add child objects.
    /// </summary>
    private JumpingMonster Ork(float maxHealth, Action<JumpingMonster>? tune = null) =>
        _f.Spawn("Monsters/Ork", new Vector3(0f, 5f, 0f), m =>
        {
            MonsterFixture.SetMaxHealth(m, maxHealth);
            tune?.Invoke(m);
        });

    // A hero blow is scaled by 1 + combo / 10 before it lands and once more in the overkill test.
    [Theory]
    [InlineData(20f, 5, true, 10f, 15f, 5f, false)]
    [InlineData(20f, 5, false, 10f, 10f, 10f, false)]
    [InlineData(20f, 0, true, 25f, 25f, -5f, false)]
    [InlineData(10f, 5, true, 20f, 30f, -20f, true)]
    [InlineData(10f, 5, false, 20f, 20f, -10f, false)]
    [InlineData(1f, 0, false, 4f, 4f, -3f, false)]
    [InlineData(1f, 0, false, 4.5f, 4.5f, -3.5f, true)]
    public void Damage_is_scaled_by_the_combo_and_a_big_overkill_is_a_bloodbath(
        float maxHealth, int combo, bool byHero, float blow, float dealt, float healthLeft, bool bloodbath)
    {
        var hero = _f.Hero();
        var ork = Ork(maxHealth);
        ComboComponent.Points.Value = combo;

        ork.ReceiveDamage(byHero ? hero.SceneObject : null, WeaponType.Sword, blow);

        // A death leaves the health at exactly 0 whatever the overkill.
        Assert.Equal(MathF.Max(healthLeft, 0f), ork.HealthComponent!.CurrentHealthAmount, 3);
        var (monster, attacker, amount) = Assert.Single(_damage);
        Assert.Same(ork, monster);
        // A blow with no hero behind it is still reported, with a null attacker.
        Assert.Equal(byHero ? hero : null, attacker);
        Assert.Equal(dealt, amount, 3);
        if (healthLeft > 0f)
        {
            Assert.Empty(_deaths);
            return;
        }
        Assert.False(ork.IsAlive);
        Assert.Equal(DeathType.Sword, Assert.Single(_deaths).Type);
        var effect = ork.GetComponent<DeathEffect>();
        Assert.IsType(bloodbath ? typeof(BloodbathDeathEffect) : typeof(DefaultBloodDeathEffect), effect);
    }

    [Fact]
    public void Two_hero_blows_of_ten_with_five_combo_points_kill_a_monster_of_twenty_without_a_bloodbath()
    {
        var hero = _f.Hero();
        var ork = Ork(20f);
        ComboComponent.Points.Value = 5;

        ork.ReceiveDamage(hero.SceneObject, WeaponType.Sword, 10f);
        Assert.Equal(5f, ork.HealthComponent!.CurrentHealthAmount, 3);
        // This blow deals 15 to the 5 health left. Scaled once more for the overkill test it
        // counts as 22.5, or 4.5 times what was left, the same ratio as the bloodbath row with 1
        // health, yet it is none; so the ratio to the remaining health cannot decide it alone.
        ork.ReceiveDamage(hero.SceneObject, WeaponType.Sword, 10f);

        Assert.False(ork.IsAlive);
        Assert.Equal(0f, ork.HealthComponent.CurrentHealthAmount);
        Assert.IsType<DefaultBloodDeathEffect>(ork.GetComponent<DeathEffect>());
        Assert.Same(hero.SceneObject, Assert.Single(_deaths).Source);
    }

    [Fact]
    public void A_hit_flashes_the_monster()
    {
        var ork = Ork(5f);
        _f.Step();
        // Checked first so that the later check shows a change made by the hit; the blow of 1 out
        // of 5 leaves the monster alive.
        Assert.False(ork.Animator!.CurrentState.IsName("Flash"));

        ork.ReceiveDamage(null, WeaponType.Sword, 1f);
        _f.Step();

        Assert.True(ork.Animator.CurrentState.IsName("Flash"));
    }

    [Theory]
    [InlineData(WeaponType.Sword, false)]
    [InlineData(WeaponType.Knives, false)]
    [InlineData(WeaponType.Bomb, true)]
    [InlineData(WeaponType.Spell, true)]
    public void An_active_shield_stops_everything_but_bombs_and_spells(WeaponType weapon, bool hurts)
    {
        var ork = Ork(5f, template =>
        {
            // The shield is built detached and hung on the template, so the spawned copy comes
            // with its own from the start.
            var shield = SceneObject.CreateDetached("Shield");
            shield.Transform.SetParent(template.Transform, worldPositionStays: false);
            shield.AddComponent<MonsterShield>();
        });
        Assert.True(ork.HasShield && ork.IsArmed);
        _f.Step();

        ork.ReceiveDamage(null, weapon, 1f);
        _f.Step();

        Assert.Equal(hurts ? 4f : 5f, ork.HealthComponent!.CurrentHealthAmount);
        // A stopped blow must leave no trace: health stays at 5, no event is raised and no flash
        // plays. A bomb or spell takes the full 1 and leaves 4.
        Assert.Equal(hurts ? 1 : 0, _damage.Count);
        Assert.Equal(hurts, ork.Animator!.CurrentState.IsName("Flash"));
    }

    [Fact]
    public void A_dead_or_vanished_monster_takes_no_damage_and_dies_once()
    {
        var ork = Ork(1f);
        ork.Kill(null, DeathType.Undefined);
        ork.Kill(null, DeathType.Undefined);
        ork.ReceiveDamage(null, WeaponType.Sword, 3f);
        Assert.Single(_deaths);
        // The one report comes from the first kill, which counts as damage equal to the whole
        // health of 1; the second kill and the blow of 3 add nothing.
        Assert.Equal(1f, Assert.Single(_damage).Amount);

        var ghost = Ork(1f);
        // Set by hand, without a death, to show that vanishing alone blocks both kills and blows
        // while the monster stays alive.
        ghost.IsDisappeared = true;
        ghost.Kill(null, DeathType.Undefined);
        ghost.ReceiveDamage(null, WeaponType.Spell, 3f);
        Assert.True(ghost.IsAlive);
        Assert.Single(_deaths);
    }

    [Fact]
    public void A_dead_monster_drops_between_none_and_all_of_its_coins()
    {
        var counts = new HashSet<int>();
        for (var i = 0; i < 60; i++)
        {
            var before = GameController.RoundCoins.Value;
            var ork = Ork(1f, m => m.Coins = 3);
            ork.Kill(null, DeathType.Undefined);
            // The coins are added within Kill, so the difference is this monster's drop. The set
            // keeps each distinct amount, and sixty kills make it very unlikely that one of the
            // four is missed.
            counts.Add(GameController.RoundCoins.Value - before);
            // Handing the monster back to the pool keeps the dead from piling up over the sixty
            // rounds.
            EntitiesPool.ReleaseInstance(ork);
        }
        // The exact match also rules out a drop below 0 or above the 3 coins set.
        Assert.Equal([0, 1, 2, 3], counts.Order());
    }
}
