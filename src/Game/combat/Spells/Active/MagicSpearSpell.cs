/*
 * The player's use activates the spear and speeds up the hero; the end of a dash or bump, heard
 * through events joined for the round, calls Finish. An automatic activation also sets a timer for
 * Finish. Finish leaves the collider on for a further 0.2 s until CloseSpear, and both delayed
 * calls share one handle.
 */
using Korvane.Engine;

/// <summary>The hero dashes at twice its speed behind a spear of light; the spear ends with the dash or bump.</summary>
public sealed class MagicSpearSpell : ActiveSpell
{
    public const float FinishDelay = 0.2f;
    public const float DashSpeedMultiplier = 2f;

    [Data] private SceneObject? _collider;
    private DelayedCallHandle _finishDelayedCall;
    private Action<CharacterController>? _onMoveEnded;
    private Action? _finish;
    private Action? _closeSpear;

    public override SpellType SpellType => SpellType.MagicSpear;

    public override float CastObjectDeactivationTimeout => 0.39f;

    protected override void JoinRound()
    {
        CharacterController.BumpEnded += _onMoveEnded ??= OnMoveEnded;
        // Relies on the line above having created the delegate; the same cached instance is needed
        // to unsubscribe.
        CharacterController.DashEnded += _onMoveEnded;
    }

    protected override void LeaveRound()
    {
        CharacterController.BumpEnded -= _onMoveEnded;
        CharacterController.DashEnded -= _onMoveEnded;
    }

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
        base.Cast();
        // A CloseSpear still due from the last spear would switch off the collider and set the
        // Break flag that the base cast has just cleared.
        DelayedCalls.Stop(ref _finishDelayedCall);
    }

    public override void Use()
    {
        base.Use();
        Owner?.ApplyMagicSpearSpellEffect(DashSpeedMultiplier);
    }

    public override void Activate()
    {
        base.Activate();
        _collider?.SetActive(true);
    }

    public override void PassiveUse()
    {
        base.PassiveUse();
        // From an automatic start, Finish comes after 0.2 s and the collider closes at about 0.4
        // s, unless a move ends sooner.
        DelayedCalls.AfterSeconds(ref _finishDelayedCall, FinishDelay, _finish ??= Finish);
    }

    public override void Finish()
    {
        base.Finish();
        DelayedCalls.AfterSeconds(ref _finishDelayedCall, FinishDelay, _closeSpear ??= CloseSpear);
        RestoreReadiness();
    }

    /// <summary>
    /// Runs whether or not a spear is out, so Finish has to tolerate being called while the spell
    /// is idle.
    /// </summary>
    private void OnMoveEnded(CharacterController hero) => Finish();

    private void CloseSpear()
    {
        _collider?.SetActive(false);
        Animator?.SetBool("Break", true);
    }
}
