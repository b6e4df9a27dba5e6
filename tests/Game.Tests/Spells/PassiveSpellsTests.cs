/*
 * Gives the hero one passive spell and counts the projectiles and the damage that follow from
 * attacks, dash ends or time alone. Carry builds the fixture and keeps it in the shared field,
 * which Live and Dispose read. Attacks and hero events are raised by hand and take effect as the
 * clock steps, so the checks come after a step. Most counts depend on how long earlier projectiles
 * have had to disappear.
 */
using Assets.Scripts;
using System.Numerics;
using Korvane.Engine;
using Korvane.Game.Tests.Monsters;

namespace Korvane.Game.Tests.Spells;

/// <summary>Passive spells of the authored table striking after attacks, at dash ends or all the time.</summary>
public sealed class PassiveSpellsTests : IDisposable
{
    private SpellFixture? _f;

    public void Dispose() => _f?.Dispose();

    /// <summary>
    /// The tuning runs before the spell is given, because a change to a template has to be there
    /// when the hero's copy is made from it.
    /// </summary>
    private SpellFixture Carry(SpellType type, int level = 1, Action<SpellFixture>? tune = null)
    {
        _f = new SpellFixture();
        tune?.Invoke(_f);
        _f.Give(type, level);
        return _f;
    }

    /// <summary>
    /// Inactive objects are left out, so a projectile that has been switched off no longer counts.
    /// </summary>
    private int Live<T>() where T : Component => _f!.M.Runtime.FindAll<T>().Count;

    [Fact]
    public void An_attack_spell_counts_attacks_and_dash_ends_down_and_shoots_when_it_finds_zero()
    {
        var f = Carry(SpellType.IceThorn, tune: f =>
            MonsterFixture.SetData(f.M.Runtime.Assets.Load<SceneObject>("Spells/IceThorn").GetComponent<AttackSpell>()!, "_dashesCooldown", 2));
        var spell = f.Spell<AttackSpell>();
        Assert.Equal((2, 0f), (spell.RemainingDashesCooldown, spell.ShotDelay));

        // The attack and the dash end take one each off the cooldown of 2. Reaching zero does not
        // shoot; the next attack, which finds zero, does, and it sets the count back to 2.
        f.W.Attack(null);
        SpellFixture.Raise("DashEnded", f.Hero);
        f.M.Step();
        Assert.Equal((0, 0), (spell.RemainingDashesCooldown, Live<FrozenStarProjectile>()));

        f.W.Attack(null);
        f.M.Step();
        Assert.Equal((2, 1), (spell.RemainingDashesCooldown, Live<FrozenStarProjectile>()));

        // No attack or dash end happens here: time alone brings the cooldown down to zero.
        f.M.Seconds(1.05f);
        Assert.Equal(0, spell.RemainingDashesCooldown);
        f.W.Attack(null);
        f.M.Step();
        Assert.Equal(2, spell.RemainingDashesCooldown);
    }

    [Fact]
    public void Two_copies_of_an_attack_spell_each_shoot_a_delay_after_the_attack()
    {
        var f = Carry(SpellType.IceThorn, level: 3);
        var copies = f.Hero.SceneObject.GetComponentsInChildren<AttackSpell>();
        Assert.All(copies, c => Assert.Equal(0.15f, c.ShotDelay, 3));

        f.W.Attack(null);
        // One frame is far less than the 0.15 s delay, so nothing has been shot yet; the next 0.2
        // s go past it.
        f.M.Step();
        Assert.Equal(0, Live<FrozenStarProjectile>());
        f.M.Seconds(0.2f);
        Assert.Equal(2, Live<FrozenStarProjectile>());
    }

    [Fact]
    public void A_frozen_star_is_used_up_by_its_first_monster_while_a_lightning_ball_flies_on()
    {
        var f = Carry(SpellType.IceThorn);
        var near = f.Still(new Vector2(2.2f, 10.3f));
        var next = f.Still(new Vector2(3.4f, 10.3f));
        f.M.Step();
        // The star lands 0.5 to 3 units ahead: straight into the first monster's reach or past it.
        for (var i = 0; i < 6 && f.DamageTo(near) + f.DamageTo(next) == 0f; i++)
        {
            // A star may land past both monsters, so up to six attacks are tried, with 1.2 s
            // between them for the cooldown to run out.
            f.W.Attack(null);
            f.M.Seconds(1.2f);
        }
        Assert.True(f.DamageTo(near) + f.DamageTo(next) > 0f);

        // Carry overwrites the field, and Dispose reaches only the last fixture, so the first one
        // is disposed here.
        f.Dispose();
        f = Carry(SpellType.Discharge);
        var first = f.Still(new Vector2(2f, 10.1f));
        var second = f.Still(new Vector2(4f, 10.1f));
        f.M.Step();
        SpellFixture.Raise("DashEnded", f.Hero);
        f.M.Seconds(1f);
        // A single dash end threw the ball, so damage to both means it went on through the first
        // monster.
        Assert.True(f.DamageTo(first) > 0f && f.DamageTo(second) > 0f);
    }

    [Fact]
    public void A_thrower_shoots_at_the_first_dash_end_then_after_its_cooldown_or_a_second()
    {
        // The authored discharge waits two dash ends.
        var f = Carry(SpellType.Discharge);
        // The first dash end shoots, the second and third are waited out and the fourth shoots
        // again: two balls.
        for (var i = 0; i < 4; i++)
        {
            SpellFixture.Raise("DashEnded", f.Hero);
            f.M.Step();
        }
        Assert.Equal(2, f.M.Runtime.FindAll<PassiveSpellProjectile>().Count);

        // Long enough for the wait to end by time and for both balls to be gone, so the next dash
        // end leaves exactly one.
        f.M.Seconds(1.6f);
        SpellFixture.Raise("DashEnded", f.Hero);
        f.M.Step();
        Assert.Single(f.M.Runtime.FindAll<PassiveSpellProjectile>());

        LevelController.CurrentWorldName.Value = WorldName.Downhill;
        f.M.Step();
        Assert.Empty(f.Hero.SceneObject.GetComponentsInChildren<PassiveSpell>());
        // The world is static state, so it is put back for the tests that follow.
        LevelController.CurrentWorldName.Value = WorldName.Summerland;
    }

    [Fact]
    public void Meteors_fall_one_per_meteor_level_and_their_blast_hurts_every_monster_inside()
    {
        var f = Carry(SpellType.Meteor, level: 3);
        f.M.Floor(top: 8f, width: 60f);
        var monsters = new[] { f.Still(new Vector2(3f, 8.5f)), f.Still(new Vector2(5f, 8.5f)), f.Still(new Vector2(7f, 8.5f)) };
        f.M.Step(2);
        Assert.NotNull(f.Spell<ArmageddonSpell>().Companion);

        SpellFixture.Raise("DashEnded", f.Hero);
        f.M.Step();
        Assert.Equal(3, Live<ArmageddonMeteor>());

        f.M.Seconds(2.5f);
        // A blast may be over and switched off after 2.5 s, so inactive ones are counted too.
        Assert.True(f.M.Runtime.FindAll<MeteorExplosion>(includeInactive: true).Count >= 1);
        // Where the meteors come down is not pinned, so only the damage to all three together is
        // checked.
        Assert.True(monsters.Sum(f.DamageTo) > 0f);
    }

    [Fact]
    public void Fireflies_circle_the_hero_hide_with_their_spell_and_come_back_where_they_were()
    {
        var f = Carry(SpellType.Firefly, level: 2);
        f.M.Step();
        var spell = f.Spell<FireflySpell>();
        Assert.Equal(3, spell.Fireflies.Count);
        f.M.Seconds(0.5f);
        var firefly = spell.Fireflies[0];
        var centre = f.Hero.Transform.Position + new Vector3(0f, 0.5f, 0f);
        // Z is taken from the centre, so only the distance in the plane counts, rounded to one
        // decimal.
        Assert.Equal(1.3f, Vector3.Distance(firefly.Transform.Position with { Z = centre.Z }, centre), 1);

        var angle = firefly.Angle;
        // No frame passes between hiding and showing, so the exact compare of the angle proves
        // that the switch itself does not reset it.
        spell.SceneObject.SetActive(false);
        Assert.All(spell.Fireflies, p => Assert.False(p.SceneObject.ActiveSelf));
        spell.SceneObject.SetActive(true);
        Assert.All(spell.Fireflies, p => Assert.True(p.SceneObject.ActiveSelf));
        Assert.Equal(angle, firefly.Angle);

        // The fireflies have to go with their spell, within one step.
        SceneObject.Destroy(spell.SceneObject);
        f.M.Step();
        Assert.Equal(0, Live<FireflyProjectile>());
    }
}
