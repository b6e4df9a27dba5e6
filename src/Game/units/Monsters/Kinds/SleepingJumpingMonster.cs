/*
 * Gates a jumping monster behind a sleep flag: while it is set, physics steps and dialogs are held
 * back. Damage, death and a touch by the player layer all end the sleep through TryBreakSleep, and
 * a reset brings it back along with its particles and closed eyes.
 */
using Korvane.Engine;
using Layers = Layer;

namespace Korvane.Units.Monsters;

/// <summary>A monster that sleeps where it spawned until it is hit or touched by the hero.</summary>
public class SleepingJumpingMonster : JumpingMonster
{
    [Data] private SceneObject? _sleepingParticles;
    [Data] private SceneObject? _closedEyes;

    private bool _isSleeping = true;

    public bool IsSleeping => _isSleeping;

    /// <summary>
    /// Returns true only for the call that really wakes the monster; later calls change nothing
    /// until a reset.
    /// </summary>
    public bool TryBreakSleep()
    {
        if (!_isSleeping)
            return false;
        _isSleeping = false;
        _sleepingParticles?.SetActive(false);
        _closedEyes?.SetActive(false);
        return true;
    }

    protected override void OnPhysicsStep()
    {
        if (!_isSleeping)
            base.OnPhysicsStep();
    }

    public override bool TryDisplayDialog(string dialogType, Transform? parent, bool ignoreTimer) =>
        !_isSleeping && base.TryDisplayDialog(dialogType, parent, ignoreTimer);

    public override void ReceiveDamage(SceneObject? source, WeaponType weaponType, float damageAmount)
    {
        base.ReceiveDamage(source, weaponType, damageAmount);
        // Any blow wakes it, whatever damage the base call let through. If the blow was deadly,
        // Death has already ended the sleep and this does nothing.
        if (!IsDisappeared)
            TryBreakSleep();
    }

    public override void Death(SceneObject? source, DeathType deathType, bool ignoreIsAliveCheck)
    {
        // Sleep visuals are switched off before the death effects run.
        TryBreakSleep();
        base.Death(source, deathType, ignoreIsAliveCheck);
    }

    protected override void OnContactBegin(Collision collision)
    {
        if (collision.SceneObject.Layer == (int)Layers.Player)
            TryBreakSleep();
        base.OnContactBegin(collision);
    }

    public override void ResetObject()
    {
        base.ResetObject();
        _isSleeping = true;
        _sleepingParticles?.SetActive(true);
        _closedEyes?.SetActive(true);
    }
}
