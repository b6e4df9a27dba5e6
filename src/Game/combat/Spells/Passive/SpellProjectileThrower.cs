using Korvane.Entities;
using System.Numerics;
using Korvane.Engine;

/// <summary>
/// Shoots a passive spell's projectile at dash ends: at the first dash end that comes a second or more
/// after its last shot, and in any case at the (cooldown + 1)-th.
/// </summary>
public class SpellProjectileThrower : DashingProjectileThrower
{
    public const float ShotRechargeTime = 1f;

    [Data] private PassiveSpellProjectile? _projectile;
    private DelayedCallHandle _rechargeDelayedCall;
    private Action? _recharge;

    protected PassiveSpellProjectile? Projectile => _projectile;

    protected override void OnCreated()
    {
        base.OnCreated();
        PlayerOwnedEntity = GetComponent<PassiveSpell>();
        ProjectileTemplate = _projectile;
    }

    protected override void OnDestroyed()
    {
        base.OnDestroyed();
        DelayedCalls.Stop(ref _rechargeDelayedCall);
    }

    /// <summary>As a new one: no dash counted, no recharge under way.</summary>
    public void ResetForRound()
    {
        DelayedCalls.Stop(ref _rechargeDelayedCall);
        RemainingDashes = 0;
    }

    public override void Shoot()
    {
        Recharge();
        base.Shoot();
    }

    protected void Recharge() => DelayedCalls.AfterSeconds(ref _rechargeDelayedCall, ShotRechargeTime, _recharge ??= Recharged);

    private void Recharged() => RemainingDashes = 0;
}
