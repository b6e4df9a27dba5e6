/*
 * Fires a projectile in answer to its owner's attacks. Setup runs the frame after creation or
 * renewal: it works out this copy's shot delay, subscribes to the CharacterController events and
 * fills the countdown. Attacks and dash ends lower the countdown, and an attack that finds it used
 * up queues Shoot and Recharge. Stop takes back the subscriptions and both queued calls, on
 * destruction and on round reset.
 */
using Korvane.Engine;
using Korvane.Units.Monsters;

/// <summary>
/// Shoots after the hero's attacks: an attack that finds the dash countdown at 0 or below shoots and
/// sets it back; one second after a shot it drops to 0, so the next attack shoots again.
/// </summary>
public sealed class AttackSpell : PassiveSpell
{
    public const float ShotRechargeTime = 1f;

    [Data] private PassiveSpellProjectile? _projectile;
    [Data] private float _shotDelayPeriod = 0.15f;
    [Data] private int _dashesCooldown = 2;
    [Data] private RandomVector2Range _randomRange = new();
    private float _shotDelay;
    private int _remainingDashesCooldown;
    private DelayedCallHandle _shotDelayedCall;
    private DelayedCallHandle _rechargeDelayedCall;

    /// <summary>
    /// One scratch list shared by all the instances: Setup fills it, counts and empties it again,
    /// so it holds nothing between calls.
    /// </summary>
    private static readonly List<PassiveSpell> Siblings = [];
    private Action<CharacterController, Monster?>? _onPerformedAttack;
    private Action<CharacterController>? _onDashEnded;
    private Action? _shoot;
    private Action? _recharge;
    private bool _subscribed;

    public int RemainingDashesCooldown => _remainingDashesCooldown;

    public float ShotDelay => _shotDelay;

    protected override void OnCreated()
    {
        base.OnCreated();
        DelayedCalls.NextFrame(Setup);
    }

    // Kept over a round reset: set up again the frame after it comes back, as a new one the frame after its creation.
    protected override void OnRenewed()
    {
        base.OnRenewed();
        DelayedCalls.NextFrame(Setup);
    }

    protected override void OnDestroyed() => Stop();

    public override void ResetForRound()
    {
        Stop();
        _shotDelay = 0f;
        _remainingDashesCooldown = 0;
        base.ResetForRound();
    }

    private void Stop()
    {
        if (_subscribed)
        {
            _subscribed = false;
            CharacterController.PerformedAttack -= _onPerformedAttack;
            CharacterController.DashEnded -= _onDashEnded;
        }
        DelayedCalls.Stop(ref _shotDelayedCall);
        DelayedCalls.Stop(ref _rechargeDelayedCall);
    }

    // The owner is set only after creation.
    private void Setup()
    {
        // The spell may have been destroyed in the frame between the request and this call.
        if (!this.IsAlive())
            return;
        var copies = 0;
        if (Owner.IsAlive())
        {
            Siblings.Clear();
            Owner!.SceneObject.GetComponentsInChildren(Siblings);
            foreach (var spell in Siblings)
                if (spell.SpellType == SpellType)
                    copies++;
            Siblings.Clear();
        }
        // The count includes this spell, so a lone one shoots without delay, while with three
        // copies and a period of 0.15 the delay is 0.15 * 2 = 0.3 seconds. With no living owner
        // the count is 0, and Max keeps the delay from turning negative.
        _shotDelay = _shotDelayPeriod * Math.Max(copies - 1, 0);
        CharacterController.PerformedAttack += _onPerformedAttack ??= OnPerformedAttack;
        CharacterController.DashEnded += _onDashEnded ??= OnCharacterDashEnded;
        _subscribed = true;
        _remainingDashesCooldown = _dashesCooldown;
    }

    private void OnPerformedAttack(CharacterController hero, Monster? monster)
    {
        if (!ReferenceEquals(hero, Owner))
            return;
        // With a cooldown of 2, two attacks lower the countdown to 1 and 0, and the third shoots
        // and sets it back to 2. A dash end can take the place of either attack. Dash ends go on
        // lowering it past 0, hence the test for 0 or below.
        if (_remainingDashesCooldown <= 0)
        {
            _remainingDashesCooldown = _dashesCooldown;
            DelayedCalls.AfterSeconds(ref _shotDelayedCall, _shotDelay, _shoot ??= Shoot);
            // Counted from the attack, not from the delayed shot.
            DelayedCalls.AfterSeconds(ref _rechargeDelayedCall, ShotRechargeTime, _recharge ??= Recharge);
        }
        else
        {
            _remainingDashesCooldown--;
        }
    }

    private void OnCharacterDashEnded(CharacterController hero) => _remainingDashesCooldown--;

    private void Recharge() => _remainingDashesCooldown = 0;

    private void Shoot()
    {
        if (_projectile is null || Owner is null)
            return;
        if (Korvane.Player.Weapons.ProjectilesPool.GetInstance(_projectile, activateInstance: true) is not { } star)
            return;
        // Only a spell with a shot delay is scattered; one without starts exactly at the
        // template's offset from the hero.
        var offset = _shotDelay > 0f ? _randomRange.GetValue() : System.Numerics.Vector2.Zero;
        var template = _projectile.Transform;
        // The position must be set before Setup, because a projectile's Setup may shift it from
        // where it stands, as FrozenStarProjectile's does.
        star.Transform.SetPositionAndRotation(new System.Numerics.Vector3(offset, 0f) + Owner.Transform.Position + template.Position, template.Rotation);
        star.Setup(this);
    }
}
