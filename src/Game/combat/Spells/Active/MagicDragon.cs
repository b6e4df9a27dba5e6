/*
 * Launch takes a dragon from the pool and ties it to its spell, and OnFrame then steers it and
 * starts its life on the first frame. When the life ends, Finish halts it and opens the portal,
 * and two delayed calls hide the sprite and release the dragon to the pool. ResetObject undoes
 * what a flight changed, so state added to the flight must be restored there too. With the default
 * values a dragon is out for about 5.1 s, 1.6 flying and 3.5 in the portal.
 */
using System.Numerics;
using Korvane.Engine;

/// <summary>
/// A magic dragon flying ahead on a curve, biting every monster on its way, then gone in a portal.
/// Dragons come from the entity pool and go back to it once the portal closes.
/// </summary>
public sealed class MagicDragon : ActiveSpellCollisionHandler, IPoolableObject
{
    public const float PortalDestroyDelay = 3.5f;

    [Data] private SpriteRenderer? _spriteRenderer;
    [Data] private float _lifetime = 1.6f;
    [Data] private float _horizontalSpeed = 14f;
    [Data] private Curve _verticalSpeedCurve = Curve.Constant(0f);
    [Data] private SceneObject? _dragonPortal;
    public float CurveCoefficient = 1f;
    private float _lifeTimer;
    private Transform? _transform;
    private Body? _rigidbody;
    /// <summary>
    /// Set by Launch and cleared by ResetObject; Release checks it so that a dragon already reset
    /// is not handed back a second time.
    /// </summary>
    private bool _inPlay;
    // Its life is counted from its first frame of flight, as a dragon just made counts it.
    private bool _lifeStartPending;
    private DelayedCallHandle _finishCall;
    private DelayedCallHandle _hideSpriteCall;
    private DelayedCallHandle _releaseCall;
    private Action? _finish;
    private Action? _hideSprite;
    private Action? _release;

    Component IPoolableObject.SceneComponent => this;

    IPoolableObject IPoolableObject.CreateInstance() => SceneObject.Instantiate(this);

    /// <summary>A dragon of the template at the position, flying for the spell on the given curve.</summary>
    public static MagicDragon Launch(MagicDragon template, Vector3 position, ActiveSpell spell, float curveCoefficient)
    {
        var dragon = EntitiesPool.GetInstance(template, position, Quaternion.Identity, activateInstance: true);
        dragon._inPlay = true;
        dragon.Spell = spell;
        dragon.CurveCoefficient = curveCoefficient;
        dragon._lifeStartPending = true;
        return dragon;
    }

    protected override void OnCreated()
    {
        base.OnCreated();
        _transform = Transform;
        _rigidbody = GetComponent<Body>();
    }

    protected override void OnDestroyed() => StopCalls();

    protected override void OnFrame()
    {
        if (_lifeStartPending)
        {
            _lifeStartPending = false;
            DelayedCalls.AfterSeconds(ref _finishCall, _lifetime, _finish ??= FinishIfAlive);
        }
        _lifeTimer += Runtime!.Clock.DeltaTime;
        // The coefficient scales only the vertical speed, so -1 and 1 give mirrored paths at the
        // same forward speed.
        var velocity = new Vector2(_horizontalSpeed, _verticalSpeedCurve.Evaluate(_lifeTimer) * CurveCoefficient);
        if (_rigidbody is not null)
            _rigidbody.Velocity = velocity;
        var length = velocity.Length();
        if (length > 0f && _transform is not null)
        {
            // Acos gives the angle from straight up, and the next line turns it into the tilt
            // above the horizontal: velocity (14, 14) gives 45 and a tilt of 45, (14, 0) gives 90
            // and 0, (14, -14) gives 135 and -45. The clamp keeps a rounding error from making
            // Acos return NaN. The sign of X is lost, so this suits forward flight only.
            var degrees = MathF.Acos(Math.Clamp(velocity.Y / length, -1f, 1f)) * (180f / MathF.PI);
            _transform.LocalAngle = -(degrees - 90f);
        }
    }

    public void Finish()
    {
        // Disabled first, as OnFrame would otherwise set the velocity again after it is zeroed.
        Enabled = false;
        if (_rigidbody is not null)
            _rigidbody.Velocity = Vector2.Zero;
        _dragonPortal?.SetActive(true);
        DelayedCalls.AfterSeconds(ref _hideSpriteCall, 0.02f, _hideSprite ??= HideSprite);
        DelayedCalls.AfterSeconds(ref _releaseCall, PortalDestroyDelay, _release ??= Release);
    }

    public void ResetObject()
    {
        _inPlay = false;
        _lifeStartPending = false;
        StopCalls();
        Enabled = true;
        // The base spell looks for handlers that still name it when deciding on reuse, so a dragon
        // at rest must name none.
        Spell = null;
        CurveCoefficient = 1f;
        _lifeTimer = 0f;
        if (_rigidbody is not null)
            _rigidbody.Velocity = Vector2.Zero;
        _dragonPortal?.SetActive(false);
        if (_spriteRenderer is not null)
            _spriteRenderer.Enabled = true;
    }

    private void FinishIfAlive()
    {
        if (this.IsAlive())
            Finish();
    }

    private void HideSprite()
    {
        if (_spriteRenderer.IsAlive())
            _spriteRenderer!.Enabled = false;
    }

    private void Release()
    {
        if (_inPlay && this.IsAlive())
            EntitiesPool.ReleaseInstance(this);
    }

    private void StopCalls()
    {
        DelayedCalls.Stop(ref _finishCall);
        DelayedCalls.Stop(ref _hideSpriteCall);
        DelayedCalls.Stop(ref _releaseCall);
    }
}
