/*
 * A timed whirl: activation has the base class re-arm the damage trigger at once and then every
 * damage period, and a delayed call to the finish stops that and hides the trails. That pending
 * call is held here, so destruction and a round reset must each stop it besides what the base
 * stops.
 */
using Assets.Scripts.Extentions;
using Korvane.Engine;

/// <summary>The hero whirls for a while, its blades striking everything around it again and again.</summary>
public sealed class CarnageSpell : ActiveSpell
{
    [Data] private SceneObject? _trails;
    [Data] private SceneObject? _collider;
    [Data] private float _timeout = 1.5f;
    [Data] private float _damagePeriod = 0.25f;
    private DelayedCallHandle _finishDelayedCall;
    private Action? _finish;

    public override SpellType SpellType => SpellType.Carnage;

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

    public override void Activate()
    {
        base.Activate();
        // With the default values the trigger is armed at 0, 0.25, 0.5 s and so on until the
        // finish at 1.5 s, about six strikes.
        StartPeriodicColliderActivation(_damagePeriod, _collider);
        DelayedCalls.AfterSeconds(ref _finishDelayedCall, _timeout, _finish ??= Finish);
        _trails?.SetActive(true);
    }

    public override void Finish()
    {
        base.Finish();
        _trails?.SetActive(false);
        Animator.PlayState("CarnageStop");
        StopPeriodicColliderActivation(_collider);
    }
}
