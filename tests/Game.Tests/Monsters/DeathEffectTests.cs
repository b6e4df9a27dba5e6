/*
 * Checks what death effects do to a monster when applied and, for several of them, that reverting
 * puts it back. A test gets a monster, adds the effect component itself instead of killing the
 * monster, calls Apply and then reads the body, sprite or collider; the revert tests go on to call
 * Revert on the same component. xUnit builds a new instance of the class for each case, so each
 * has its own fixture and floor. The field initialisers run before the constructor body, so the
 * fixture has reset the static monster state before the Died handler is attached.
 */
using Korvane.UI;
using System.Numerics;
using Korvane.Engine;
using Korvane.Units.Monsters;
using Korvane.Units.Monsters.DeathEffects;

namespace Korvane.Game.Tests.Monsters;

public sealed class DeathEffectTests : IDisposable
{
    private readonly MonsterFixture _f = new();
    private readonly List<(Monster Monster, SceneObject? Source, DeathType Type)> _deaths = [];

    public DeathEffectTests()
    {
        Monster.Died += (m, s, t) => _deaths.Add((m, s, t));
        _f.Floor();
    }

    public void Dispose() => _f.Dispose();

    /// <summary>
    /// The tuning is applied to the template before the copy is taken, so the monster already has
    /// the tuned values when it is activated. Three frames then run so that a test starts from a
    /// monster that has been through some updates.
    /// </summary>
    private JumpingMonster Spawn(string path = "Monsters/Ork", Action<JumpingMonster>? tune = null)
    {
        var monster = _f.Spawn(path, new Vector3(0f, 0f, 0f), tune);
        _f.Step(3);
        return monster;
    }

    /// <summary>
    /// Each type listed becomes a separate case on a plain ork, whichever monster the effect is
    /// meant for. The list is kept by hand, so a new effect is covered only once it is added here,
    /// and it must derive from DeathEffect or the cast in the test throws.
    /// </summary>
    public static TheoryData<Type> Effects => new()
    {
        typeof(CommonDeathEffect), typeof(KinematicalCommonDeathEffect), typeof(DefaultDeathEffect),
        typeof(DefaultBloodDeathEffect), typeof(DefaultBloodlessDeathEffect), typeof(BloodbathDeathEffect),
        typeof(AshesDeathEffect), typeof(BubbleDeathEffect), typeof(PixelDeathEffect), typeof(RainbowDeathEffect),
        typeof(StoneTrollDeathEffect), typeof(LavaTrollDeathEffect), typeof(RabbitsDeathEffect),
        typeof(BlueGhostDeathEffect), typeof(GhostSkeletonDeathEffect), typeof(SkeletonDeathEffect),
        typeof(IceSkeletonSmallDeathEffect), typeof(JotunheimMonsterDeathEffect), typeof(JotunDeathEffect),
        typeof(FallDeathEffect), typeof(GiftDeathEffect), typeof(BiterDeathEffect), typeof(MountainOrkDeathEffect),
    };

    [Theory]
    [MemberData(nameof(Effects))]
    public void Revert_undoes_exactly_what_apply_did(Type type)
    {
        var ork = Spawn();
        // Taken before the component is added, so the final comparison holds only if the effect
        // component itself is gone too. Motion is left out because the body keeps moving during
        // the steps between snapshots.
        var before = MonsterSnapshot.Of(ork, motion: false);
        var effect = (DeathEffect)ork.SceneObject.AddComponent(type);

        effect.Apply();
        _f.Step();
        var applied = MonsterSnapshot.Of(ork, motion: false);
        effect.Revert();
        SceneObject.Destroy(effect);
        _f.Step();

        Assert.Equal(before, MonsterSnapshot.Of(ork, motion: false));
        // The effect's own name is cut from the snapshot first; otherwise merely having the
        // component attached would count as a change and an Apply that did nothing would pass.
        Assert.NotEqual(before, applied.Replace(" " + type.Name, "", StringComparison.Ordinal));
    }

    [Fact]
    public void The_vanishing_effect_hides_the_body_and_its_revert_shows_it_solid_again()
    {
        var ork = Spawn();
        var effect = ork.SceneObject.AddComponent<KinematicalCommonDeathEffect>();

        // No frame is run between the calls and the checks, so both Apply and Revert have to take
        // effect at once.
        effect.Apply();
        Assert.True(ork.IsDisappeared);
        Assert.False(ork.SpriteRenderer!.SceneObject.ActiveSelf);
        Assert.False(ork.Mouth!.ActiveSelf);
        Assert.False(ork.BoxCollider!.Enabled);
        Assert.True(ork.Rigidbody!.IsKinematic);

        effect.Revert();
        Assert.False(ork.IsDisappeared);
        Assert.True(ork.SpriteRenderer.SceneObject.ActiveSelf);
        Assert.True(ork.BoxCollider.Enabled && !ork.BoxCollider.IsTrigger);
        Assert.False(ork.Rigidbody.IsKinematic);
    }

    [Fact]
    public void The_thrown_body_flies_harder_with_the_combo()
    {
        float Throw(int combo)
        {
            var ork = Spawn();
            ComboComponent.Points.Value = combo;
            // The same seed before each throw gives both the same random draws, which leaves the
            // combo as the only difference. Three points give a factor of 1 + 3 / 10 = 1.3, so a
            // plain speed of 2 would become 2.6.
            GameRandom.Seed(7);
            ork.SceneObject.AddComponent<DefaultDeathEffect>().Apply();
            _f.Step();
            Assert.Equal(DefaultDeathEffect.ThrownGravityScale, ork.Rigidbody!.GravityScale);
            Assert.False(ork.Rigidbody.FreezeRotation);
            return ork.Rigidbody.Velocity.X;
        }

        var plain = Throw(0);
        Assert.True(plain > 0f);
        Assert.Equal(plain * 1.3f, Throw(3), 3);
    }

    [Theory]
    [InlineData("Monsters/Ork", "Blood")]
    [InlineData("Monsters/OrkBig", "BigBlood")]
    [InlineData("Monsters/StomperTroll", "TrollBlood")]
    public void Blood_is_left_on_the_picture_by_the_monster_s_size_and_kind(string template, string blood)
    {
        var monster = Spawn(template);
        var effect = monster.SceneObject.AddComponent<DefaultBloodDeathEffect>();

        effect.Apply();
        // Assert.Single also returns the one child, and that reference is kept to compare with the
        // child found after the second Apply.
        var child = Assert.Single(monster.SpriteRenderer!.Transform.Children);
        Assert.Equal(blood, child.SceneObject.Name);

        effect.Revert();
        _f.Step();
        Assert.False(child.SceneObject.ActiveSelf);

        // The next death shows the same blood again rather than making another.
        effect.Apply();
        Assert.Same(child, Assert.Single(monster.SpriteRenderer.Transform.Children));
        Assert.True(child.SceneObject.ActiveSelf);
    }

    [Fact]
    public void A_boss_falls_with_its_rotation_locked_while_others_spin()
    {
        var ork = Spawn();
        ork.SceneObject.AddComponent<FallDeathEffect>().Apply();
        Assert.False(ork.Rigidbody!.FreezeRotation);

        var bossObject = new SceneObject("Boss") { Layer = (int)Layer.Monster };
        // Rotation starts locked, so the later check shows that the fall leaves a boss's lock
        // alone, while the ork above has its lock released.
        bossObject.AddComponent<Body>().FreezeRotation = true;
        bossObject.AddComponent<BoxCollider>();
        bossObject.AddComponent<Korvane.Units.HealthComponent>();
        var bossMonster = bossObject.AddComponent<Boss>();
        bossMonster.SceneObject.AddComponent<FallDeathEffect>().Apply();
        Assert.True(bossMonster.Rigidbody!.FreezeRotation);
        Assert.Equal(DefaultDeathEffect.ThrownGravityScale, bossMonster.Rigidbody.GravityScale);
    }

    [Fact]
    public void A_present_hops_on_with_half_its_force_and_long_rests_until_reverted()
    {
        // An empty series keeps jumps from rewriting VertForce, so the value read next is a fixed
        // base for the half-force check and for the restored value.
        var big = Spawn("Monsters/OrkBig", m => m.Series = []);
        var force = big.VertForce;
        var rest = big.GroundedTimeout;
        var effect = big.SceneObject.AddComponent<GiftDeathEffect>();

        effect.Apply();
        Assert.Same(MonstersData.BigGiftBoxSprite, big.SpriteRenderer!.Sprite);
        Assert.Equal((int)Layer.FX, big.SceneObject.Layer);
        Assert.Equal(force / 2f, big.VertForce);
        Assert.Equal(GiftDeathEffect.GiftGroundedTimeout, big.GroundedTimeout);
        Assert.False(big.IsDisappeared);

        effect.Revert();
        Assert.Equal(force, big.VertForce);
        Assert.Equal(rest, big.GroundedTimeout);
        Assert.Equal((int)Layer.Monster, big.SceneObject.Layer);
    }
}
