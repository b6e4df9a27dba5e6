/*
 * A timed flame: activation starts the fire and the periodic damage trigger, and a delayed finish
 * ends both. The hero jumps only in the player's use, since an automatic activation goes straight
 * to Activate.
 */
using Korvane.Engine;
using Korvane.UI;

/// <summary>The hero jumps and breathes fire ahead for a while; the flame strikes every damage period.</summary>
public sealed class DragonBreathSpell : ActiveSpell
{
    [Data] private SceneObject? _collider;
    [Data] private ParticleSystem? _fire;
    [Data] private float _useTime = 1.2f;
    [Data] private float _damagePeriod = 0.2f;
    private DelayedCallHandle _finishDelayedCall;
    private Action? _finish;

    public override SpellType SpellType => SpellType.DragonBreath;

    protected override void OnDestroyed()
    {
        base.OnDestroyed();
        DelayedCalls.Stop(ref _finishDelayedCall);
    }

    public override void ResetForRound()
    {
        DelayedCalls.Stop(ref _finishDelayedCall);
        base.ResetForRound();
    }

    public override void Cast()
    {
        // A finish still due from an earlier flame would set Break in the middle of this cast;
        // Activate schedules a new one.
        DelayedCalls.Stop(ref _finishDelayedCall);
        base.Cast();
    }

    public override void Use()
    {
        base.Use();
        Owner?.Jump();
    }

    public override void Activate()
    {
        base.Activate();
        StartPeriodicColliderActivation(_damagePeriod, _collider);
        DelayedCalls.AfterSeconds(ref _finishDelayedCall, _useTime, _finish ??= Finish);
        _fire?.SceneObject.SetActive(true);
        UiAudioManager.Instance.PlayDragonSound();
    }

    public override void Finish()
    {
        base.Finish();
        Animator?.SetBool("Break", true);
        _fire?.SceneObject.SetActive(false);
        // Activate cleared readiness and points scored meanwhile could not restore it, so leftover
        // energy is checked here: with 45 stored and 20 per use, 25 remain and the spell is ready
        // again.
        RestoreReadiness();
        StopPeriodicColliderActivation(_collider);
    }
}
