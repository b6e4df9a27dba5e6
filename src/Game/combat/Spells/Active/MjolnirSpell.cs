/*
 * Times a hammer's wind-up and throw. Cast queues StartStriking for when CastTimeout has passed,
 * and that starts the periodic activation of the collider. Activate stops the striking, makes a
 * bolt from the projectile template, hands it this spell and finishes. BreakCast, ResetForRound
 * and OnDestroyed cancel the queued start through the one handle they share with Cast.
 */
using Korvane.Engine;

/// <summary>
/// The hammer winds up over the hero's head (striking around it once the cast time has passed) and is
/// hurled forward as a bolt on release.
/// </summary>
public sealed class MjolnirSpell : ActiveSpell
{
    [Data] private SpellProjectile? _projectile;
    [Data] private SceneObject? _collider;
    [Data] private float _damagePeriod = 0.3f;
    private DelayedCallHandle _castDelayedCall;
    private Action? _startStriking;

    public override SpellType SpellType => SpellType.Mjolnir;

    public override float CastObjectDeactivationTimeout => 0f;

    protected override void OnDestroyed()
    {
        base.OnDestroyed();
        DelayedCalls.Stop(ref _castDelayedCall);
        StopPeriodicColliderActivation(null);
    }

    public override void ResetForRound()
    {
        DelayedCalls.Stop(ref _castDelayedCall);
        base.ResetForRound();
    }

    public override void Cast()
    {
        DelayedCalls.AfterSeconds(ref _castDelayedCall, CastTimeout, _startStriking ??= StartStriking);
        base.Cast();
    }

    public override void BreakCast()
    {
        base.BreakCast();
        DelayedCalls.Stop(ref _castDelayedCall);
        // The striking may have left the collider on at this moment, so it is switched off
        // outright.
        _collider?.SetActive(false);
    }

    public override void Activate()
    {
        base.Activate();
        StopPeriodicColliderActivation(_collider);
        if (_projectile is not null)
        {
            // The template's own position serves as an offset from the spell: with the spell at
            // (4, 1) and the template at (1, 2), the bolt starts at (5, 3).
            var template = _projectile.Transform;
            var bolt = SceneObject.Instantiate(_projectile.SceneObject, Transform.Position + template.Position, template.Rotation)
                .GetComponent<SpellProjectile>();
            if (bolt is not null)
                bolt.Spell = this;
        }
        Finish();
    }

    public override void PassiveUse()
    {
        BreakCast();
        base.PassiveUse();
    }

    private void StartStriking() => StartPeriodicColliderActivation(_damagePeriod, _collider);
}
