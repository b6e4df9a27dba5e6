/*
 * Lets a dead monster drop through whatever it touches by turning its collider into a trigger and
 * raising its gravity. OnCreated keeps the initial gravity scale for Revert, which also makes the
 * collider solid and locks the rotation.
 */
using Korvane.Engine;

namespace Korvane.Units.Monsters.DeathEffects;

/// <summary>Falling into the abyss: heavier, spinning (a boss keeps its rotation locked), passing through.</summary>
public class FallDeathEffect : DeathEffect
{
    private float _initialGravityScale;

    protected override void OnCreated()
    {
        base.OnCreated();
        _initialGravityScale = Rigidbody?.GravityScale ?? 1f;
    }

    /// <summary>
    /// The velocity is not cleared here, so the body goes on with the speed it had at death.
    /// </summary>
    public override void Apply()
    {
        if (Rigidbody is not null)
        {
            Rigidbody.GravityScale = DefaultDeathEffect.ThrownGravityScale;
            if (Monster is not Boss)
            {
                Rigidbody.FreezeRotation = false;
                Rigidbody.AddTorque(GameRandom.Range(0, 200));
            }
        }
        // Only the trigger flag changes; the collider stays enabled, whereas
        // SetColliderSolid(false) would disable it too.
        if (BoxCollider is not null)
            BoxCollider.IsTrigger = true;
        Particles.WhiteParticles(Position, 20);
    }

    public override void Revert()
    {
        if (Rigidbody is not null)
            Rigidbody.GravityScale = _initialGravityScale;
        // Runs for a boss as well, although Apply never unlocked its rotation.
        LockRotation();
        if (BoxCollider is not null)
            BoxCollider.IsTrigger = false;
    }
}
