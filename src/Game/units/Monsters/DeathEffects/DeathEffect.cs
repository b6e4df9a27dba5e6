using Korvane.Engine;

namespace Korvane.Units.Monsters.DeathEffects;

/// <summary>
/// Turns a monster that has just died into its corpse. Whatever <see cref="Apply"/> changes on the
/// monster, <see cref="Revert"/> changes back: the pool reverts the effect before the monster's next life.
/// </summary>
public abstract class DeathEffect : Component
{
    protected Monster Monster { get; private set; } = null!;
    protected BoxCollider? BoxCollider { get; private set; }
    protected Body? Rigidbody { get; private set; }
    protected Animator? Animator { get; private set; }

    protected override void OnCreated()
    {
        Monster = GetComponent<Monster>() ?? throw new InvalidOperationException($"{GetType().Name} on '{Name}' needs a Monster");
        BoxCollider = GetComponent<BoxCollider>();
        Rigidbody = GetComponent<Body>();
        Animator = GetComponent<Animator>();
    }

    /// <summary>A kept effect taken again: what a new one reads when created is read afresh.</summary>
    internal void Rearm() => OnCreated();

    public abstract void Apply();

    public abstract void Revert();

    protected System.Numerics.Vector3 Position => Monster.CachedTransform.Position;

    protected static ParticlesManager Particles => ParticlesManager.Instance;

    protected void SetColliderSolid(bool solid)
    {
        if (BoxCollider is null)
            return;
        BoxCollider.IsTrigger = !solid;
        BoxCollider.Enabled = solid;
    }

    protected void StopBody()
    {
        if (Rigidbody is not null)
            Rigidbody.Velocity = System.Numerics.Vector2.Zero;
    }

    /// <summary>Rotation locked again and the spin stopped.</summary>
    protected void LockRotation()
    {
        if (Rigidbody is null)
            return;
        Rigidbody.FreezeRotation = true;
        Rigidbody.AngularVelocity = 0f;
    }
}
