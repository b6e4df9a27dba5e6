using System.Numerics;
using Korvane.Engine;

namespace Korvane.Units.Monsters;

/// <summary>
/// A world's boss: it grows lighter and weaker as it loses health (by its health-to-mass curve),
/// blinks its wide eyes when hit, never loses its helmet and always dies falling out of the world.
/// </summary>
public class Boss : JumpingMonster
{
    public const float BlinkTime = 0.2f;

    // However low the curve goes, a body keeps a little mass: physics can't move a massless body.
    private const float MinMassFactor = 0.05f;

    private static readonly Vector2 _force = new(0f, 1000f);

    [Data] private SceneObject? _wideEyes;
    [Data] private Curve _healthToMassCurve = Curve.Constant(1f);

    private float _initialMass;
    private float _initialVertForce;
    private Vector2 _initialCombatJumpForce;
    private Vector2 _initialPursuiteForce;
    private DelayedCallHandle _whideEyesDelayedCall;
    private Action? _hideWideEyes;

    protected override void OnCreated()
    {
        base.OnCreated();
        _initialMass = Rigidbody?.Mass ?? 1f;
        _initialVertForce = VertForce;
        _initialCombatJumpForce = CombatJumpForse;
        _initialPursuiteForce = PursuiteJumpForce;
    }

    public override void ReceiveDamage(SceneObject? source, WeaponType weaponType, float damageAmount)
    {
        base.ReceiveDamage(source, weaponType, damageAmount);
        if (IsDisappeared || HealthComponent is not { } health)
            return;
        var f = _healthToMassCurve.Evaluate(health.CurrentHealthAmount / health.MaxHealthAmount);
        if (Rigidbody is not null)
            Rigidbody.Mass = _initialMass * MathF.Max(f, MinMassFactor);
        VertForce = _initialVertForce * f;
        CombatJumpForse = _initialCombatJumpForce * f;
        PursuiteJumpForce = _initialPursuiteForce * f;
        if (IsAlive && _wideEyes is not null && GameRandom.Range(0, 2) != 1)
        {
            _wideEyes.SetActive(true);
            DelayedCalls.AfterSeconds(ref _whideEyesDelayedCall, BlinkTime, _hideWideEyes ??= HideWideEyes);
        }
    }

    /// <summary>Whatever killed it, a boss falls out of the world, wide-eyed, with a last hop.</summary>
    public override void Death(SceneObject? source, DeathType deathType, bool ignoreIsAliveCheck)
    {
        var wasAlive = IsAlive;
        base.Death(source, DeathType.Abyss, ignoreIsAliveCheck);
        if ((wasAlive || ignoreIsAliveCheck) && _wideEyes is not null)
        {
            DelayedCalls.Stop(ref _whideEyesDelayedCall);
            _wideEyes.SetActive(true);
            if (Rigidbody is not null)
            {
                Rigidbody.Velocity = Vector2.Zero;
                Rigidbody.AddForce(_force);
            }
        }
    }

    public override void ResetObject()
    {
        base.ResetObject();
        VertForce = _initialVertForce;
        if (Rigidbody is not null)
            Rigidbody.Mass = _initialMass;
        CombatJumpForse = _initialCombatJumpForce;
        PursuiteJumpForce = _initialPursuiteForce;
        DelayedCalls.Stop(ref _whideEyesDelayedCall);
        _wideEyes?.SetActive(false);
    }

    protected override void OnDisabled()
    {
        base.OnDisabled();
        DelayedCalls.Stop(ref _whideEyesDelayedCall);
    }

    private void HideWideEyes() => _wideEyes?.SetActive(false);
}
