/*
 * Checks how a boss reacts to damage, death and a stop, on a King spawned with 12 health and a
 * curve chosen by the test. The curve turns the share of health left into a factor for mass and
 * forces. Releasing the boss to the pool must undo both the weakening and the turn.
 */
using System.Numerics;
using Korvane.Engine;
using Korvane.Units.Monsters;

namespace Korvane.Game.Tests.Monsters;

/// <summary>A boss weakens by its health-to-mass curve, falls when it dies and is turned back by a stop.</summary>
public sealed class BossTests : IDisposable
{
    private readonly MonsterFixture _f = new();

    public BossTests() => _f.Floor(width: 80f);

    public void Dispose() => _f.Dispose();

    /// <summary>
    /// The long push time and grounded timeout keep the boss from jumping by itself during a test,
    /// so that what moves it is what the test does.
    /// </summary>
    private Boss King(Curve curve) => (Boss)_f.Spawn("Monsters/Bosses/OrkKing", new Vector3(0f, 0.05f, 0f), m =>
    {
        m.PushTime = 100f;
        m.GroundedTimeout = 100f;
        MonsterFixture.SetMaxHealth(m, 12f);
        MonsterFixture.SetData(m, "_healthToMassCurve", curve);
    });

    /// <summary>
    /// On a straight curve the factor is the share of health left. A blow of 6 leaves 6 of 12, so
    /// 0.5. A blow of 11 leaves 1 of 12, about 0.083, still above the 0.05 given for mass.
    /// </summary>
    [Theory]
    [InlineData(6f, 0.5f, 0.5f)]
    [InlineData(11f, 1f / 12f, 0.05f)]
    public void Its_mass_and_forces_follow_its_health_and_a_reset_restores_them(float blow, float force, float mass)
    {
        var king = King(Curve.Line(0f, 0f, 1f, 1f));
        _f.Step(2);
        var fullMass = king.Rigidbody!.Mass;
        var fullForce = king.VertForce;
        var fullPursuit = king.PursuiteJumpForce;

        king.ReceiveDamage(null, WeaponType.Sword, blow);

        // However low the curve falls, the body keeps a little mass.
        Assert.Equal(fullMass * MathF.Max(force, mass), king.Rigidbody.Mass, 0.01f);
        Assert.Equal(fullForce * force, king.VertForce, 0.5f);
        Assert.Equal(fullPursuit.X * force, king.PursuiteJumpForce.X, 0.5f);
        EntitiesPool.ReleaseInstance(king);
        // Compared without tolerance: the reset has to put back the stored values, not scale the
        // weakened ones up again.
        Assert.Equal(fullMass, king.Rigidbody.Mass);
        Assert.Equal(fullForce, king.VertForce);
    }

    [Fact]
    public void Killed_by_a_blade_it_dies_the_fall_death()
    {
        // The blow of 50 far exceeds the 12 health. Although a sword deals it, the death must be
        // reported as Abyss.
        DeathType? death = null;
        Monster.Died += (_, _, t) => death = t;
        var king = King(Curve.Constant(1f));
        _f.Step(2);
        king.ReceiveDamage(null, WeaponType.Sword, 50f);
        Assert.Equal(DeathType.Abyss, death);
    }

    [Fact]
    public void A_stop_turns_a_fighting_boss_back_once_and_a_reset_faces_it_forward_again()
    {
        var king = King(Curve.Constant(1f));
        _f.Step(2);
        // The boss has to be fighting before it meets the stop, since the turn is tested in that
        // state.
        king.Combat();
        var stop = new SceneObject("BossStop") { Tag = "BossStop", Layer = (int)Layer.GameTrigger };
        stop.Transform.Position = new Vector3(0f, 1.5f, 0f);
        var box = stop.AddComponent<BoxCollider>();
        box.IsTrigger = true;
        box.Size = new Vector2(0.5f, 4f);
        _f.Step(3);
        Assert.True(king.IsTurnedBack);

        // Passing another stop does not turn it forward again.
        stop.SetActive(false);
        // Off for two steps and on again, so that the contact ends and a new one begins.
        _f.Step(2);
        stop.SetActive(true);
        _f.Step(3);
        Assert.True(king.IsTurnedBack);

        king.Jump();
        _f.Step(2);
        // A boss turned back jumps towards positive X.
        Assert.True(king.Rigidbody!.Velocity.X > 0f, $"{king.Rigidbody.Velocity}");

        EntitiesPool.ReleaseInstance(king);
        Assert.False(king.IsTurnedBack);
    }
}
