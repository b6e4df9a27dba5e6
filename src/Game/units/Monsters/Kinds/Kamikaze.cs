/*
 * Runs a fuse as a delayed call held in one handle: a trigger touch by the player layer starts it,
 * and its end detonates the crate held by the spawner. Disabling or resetting the monster stops
 * the call, so a fuse can't outlast the life it was lit in.
 */
using Korvane.Engine;
using Korvane.Units.Monsters.Spawners;
using Layers = Layer;

namespace Korvane.Units.Monsters;

/// <summary>An ork with TNT: the hero coming near lights the fuse, and 2 s later its crate explodes.</summary>
public class Kamikaze : JumpingMonster
{
    public const float DetonationTimeout = 2f;

    private DelayedCallHandle _detonationDelayedCall;
    private Action? _detonate;

    public TntSpawner? TntSpawner { get; set; }

    public bool IsFuseLit => _detonationDelayedCall.IsPending;

    protected override void OnTriggerBegin(Collider other)
    {
        base.OnTriggerBegin(other);
        if (other.Layer == (int)Layers.Player)
            Detonate();
    }

    /// <summary>Every new touch restarts the fuse.</summary>
    public void Detonate()
    {
        Animator?.SetTrigger("KamikazeFlash");
        DelayedCalls.AfterSeconds(ref _detonationDelayedCall, DetonationTimeout, _detonate ??= DetonateTnt);
    }

    protected override void OnDisabled()
    {
        base.OnDisabled();
        DelayedCalls.Stop(ref _detonationDelayedCall);
    }

    public override void ResetObject()
    {
        base.ResetObject();
        // The crate belongs to one life, so the spawner must be assigned again after a reset.
        TntSpawner = null;
        DelayedCalls.Stop(ref _detonationDelayedCall);
    }

    private void DetonateTnt()
    {
        // Checked when the fuse runs out, not when it is lit: an ork killed meanwhile sets off
        // nothing.
        if (IsAlive && TntSpawner?.Instance is { } tnt)
            tnt.Detonate();
    }
}
