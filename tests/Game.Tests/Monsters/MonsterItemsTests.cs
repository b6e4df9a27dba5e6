/*
 * Puts monsters with worn or carried items through real engine steps and checks what each item
 * does to them and to the hero. A test spawns its monster through Spawn, lets the engine run two
 * steps, finds the item among the monster's children, then strikes, kills or jumps the monster and
 * reads the item's state. Items belong to the pooled monster, so two tests also release it with
 * EntitiesPool and check that the item is back as it was. The fixture holds the shared world and
 * is disposed after each test.
 */
using System.Numerics;
using Korvane.Engine;
using Korvane.Units.Monsters;

namespace Korvane.Game.Tests.Monsters;

/// <summary>Helmets, shields, hats and weapons on the monsters: how they fall off, block and strike.</summary>
public sealed class MonsterItemsTests : IDisposable
{
    private readonly MonsterFixture _f = new();

    public MonsterItemsTests() => _f.Floor(width: 80f);

    public void Dispose() => _f.Dispose();

    /// <summary>
    /// Changes the template and not the spawned copy, so the settings are in place before the
    /// monster's first step.
    /// </summary>
    private T Spawn<T>(string path, float x = 0f, Action<T>? tune = null) where T : JumpingMonster
    {
        var template = _f.Template<T>(path);
        // Waits of 100 seconds keep the monster from jumping by itself while a test looks at its
        // item; tune runs afterwards and may override them.
        template.PushTime = 100f;
        template.GroundedTimeout = 100f;
        tune?.Invoke(template);
        return _f.Spawn(template, new Vector3(x, 0.05f, 0f));
    }

    /// <summary>
    /// With 3 health, a blow of 1 leaves 2 and the helmet stays, a blow of 2 leaves exactly 1 and
    /// it flies, and a blow of 5 goes past zero and it flies as well.
    /// </summary>
    [Theory]
    [InlineData(3f, 1f, false)]
    [InlineData(3f, 2f, true)]
    [InlineData(3f, 5f, true)]
    public void A_helmet_flies_off_once_a_blow_leaves_its_ork_at_one_health_or_less(float health, float blow, bool flies)
    {
        var ork = Spawn<JumpingMonster>("Monsters/OrkHelmet", tune: m => MonsterFixture.SetMaxHealth(m, health));
        _f.Step(2);
        var helmet = ork.GetComponentInChildren<MonsterHelmet>()!;
        // Remembered before the blow, because a loose helmet has no parent and the release must
        // put it back under this one.
        var home = helmet.Transform.Parent;
        Assert.True(ork.HasHelmet);

        ork.ReceiveDamage(null, WeaponType.Sword, blow);
        Assert.Equal(flies, helmet.IsLoose);
        if (!flies)
            return;
        Assert.Null(helmet.Transform.Parent);
        _f.Seconds(MonsterHelmet.HideDelay + 0.1f);
        Assert.False(helmet.SceneObject.ActiveSelf);

        // Releasing the ork has to undo the whole flight: same parent, no longer loose, and a
        // kinematic body, so that physics does not move the helmet on the next ork.
        EntitiesPool.ReleaseInstance(ork);
        Assert.Same(home, helmet.Transform.Parent);
        Assert.False(helmet.IsLoose);
        Assert.True(helmet.GetComponent<Body>()!.IsKinematic);
    }

    [Fact]
    public void A_bosss_crown_never_flies_off_however_low_its_health()
    {
        var boss = Spawn<Boss>("Monsters/Bosses/OrkKing");
        _f.Step(2);
        var crown = boss.GetComponentInChildren<MonsterHelmet>()!;

        // This leaves the boss 0.5 health, already below the one point at which an ork loses its
        // helmet; the second blow takes more than the rest.
        boss.ReceiveDamage(null, WeaponType.Sword, boss.HealthComponent!.MaxHealthAmount - 0.5f);
        boss.ReceiveDamage(null, WeaponType.Sword, 5f);

        Assert.False(crown.IsLoose);
        Assert.NotNull(crown.Transform.Parent);
    }

    [Theory]
    [InlineData(new[] { 400f, 400f, 400f, 600f }, new[] { true, true, true, false, true })]
    [InlineData(new[] { 400f, 400f, 400f }, new[] { true, true, true, true, true })]
    public void A_shield_is_lowered_only_for_the_jump_of_the_fourth_series_entry(float[] series, bool[] raised)
    {
        // The 50 health lets the ork outlive the two blows at the end.
        var ork = Spawn<JumpingMonster>("Monsters/OrkShield", tune: m =>
        {
            m.Series = series;
            MonsterFixture.SetMaxHealth(m, 50f);
        });
        _f.Step(2);
        var shield = ork.GetComponentInChildren<MonsterShield>(includeInactive: true)!;
        var seen = new List<bool>();
        // The event is static and passes the monster, so the handler records only this ork's
        // phases. Each Jump call below must add exactly one entry, or the lists differ in length.
        JumpingMonster.JumpPhaseChanged += (m, _) =>
        {
            if (ReferenceEquals(m, ork))
                seen.Add(shield.IsActive && shield.SceneObject.ActiveSelf);
        };
        // Jumping by direct call avoids waiting out the long timeouts. With four entries the
        // fourth jump lowers the shield and the fifth raises it again; with three it stays up
        // throughout.
        for (var i = 0; i < raised.Length; i++)
            ork.Jump();

        Assert.Equal(raised, seen);
        // Raised, it stops the blade but not a spell.
        var before = ork.HealthComponent!.CurrentHealthAmount;
        ork.ReceiveDamage(null, WeaponType.Sword, 1f);
        ork.ReceiveDamage(null, WeaponType.Spell, 1f);
        // One point lost out of two struck: 50 becomes 49, the spell's share, where an unblocked
        // sword would have made it 48.
        Assert.Equal(before - 1f, ork.HealthComponent.CurrentHealthAmount);
    }

    [Fact]
    public void A_hat_goes_with_a_vanished_body()
    {
        // A body that vanishes on death, as skeletons' do.
        var farmer = Spawn<JumpingMonster>("Monsters/OrkFarmer", tune: m => m.SceneObject.AddComponent<Korvane.Units.Monsters.DeathEffects.SkeletonDeathEffect>());
        _f.Step(2);
        var hat = farmer.GetComponentInChildren<MonsterHat>()!;
        farmer.Kill(null, DeathType.Undefined);

        Assert.True(farmer.IsDisappeared);
        // ActiveInHierarchy is also false when only a parent is off, so the hat need not be
        // switched off itself.
        Assert.False(hat.SceneObject.ActiveInHierarchy);
    }

    [Fact]
    public void A_spear_kills_the_hero_while_its_ork_lives_and_not_after_until_the_ork_is_reset()
    {
        var deaths = 0;
        CharacterController.Died += _ => deaths++;
        var ork = Spawn<JumpingMonster>("Monsters/OrkSpear", x: 0f);
        _f.Step(2);
        var spear = ork.GetComponentInChildren<MonsterWeapon>()!;
        var reach = spear.GetComponent<Collider>()!;

        ork.Kill(null, DeathType.Undefined);
        Assert.False(reach.Enabled);
        EntitiesPool.ReleaseInstance(ork);
        Assert.True(reach.Enabled);

        var armed = Spawn<JumpingMonster>("Monsters/OrkSpear", x: 10f);
        _f.Step(2);
        var tip = armed.GetComponentInChildren<MonsterWeapon>()!.Transform.Position;
        // Places the hero beside the spear's tip, and without gravity it stays there for the three
        // steps in which the contact must be noticed.
        var hero = _f.Hero(position: new Vector3(tip.X - 0.6f, tip.Y - 0.4f, 0f));
        hero.Rigidbody!.GravityScale = 0f;
        _f.Step(3);

        Assert.True(hero.IsDead);
    }

    [Fact]
    public void A_flail_knocks_the_hero_back_instead_of_killing_it()
    {
        var bumps = new List<bool>();
        CharacterController.Bumped += (_, isMonster) => bumps.Add(isMonster);
        var ork = Spawn<JumpingMonster>("Monsters/OrkFlail", x: 10f);
        _f.Step(2);
        var head = ork.GetComponentInChildren<OrkFlailHead>()!.Transform.Position;
        var hero = _f.Hero(position: new Vector3(head.X, head.Y - 0.4f, 0f));
        hero.Rigidbody!.GravityScale = 0f;
        _f.Step(3);

        Assert.False(hero.IsDead);
        // Either sign of a knock is enough: speed to the left or a raised Bumped event.
        Assert.True(hero.Rigidbody.Velocity.X < 0f || bumps.Count > 0);
    }
}
