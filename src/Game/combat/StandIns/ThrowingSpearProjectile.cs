using Korvane.Engine;
using Korvane.Player.Weapons;
using Korvane.Units.Monsters;

/// <summary>
/// Stand-in for the thrown spear until the thrown weapons are built: it hurts the first living monster
/// it meets (as the hero's weapon only when the hero threw it), sticks into it and goes back to the
/// pool after a while.
/// </summary>
public class ThrowingSpearProjectile : Projectile
{
    public const float Lifetime = 3f;

    public float Damage;

    private Body? _body;
    private bool _stuck;
    private DelayedCallHandle _releaseCall;
    private Action? _release;

    protected override void OnCreated() => _body = GetComponent<Body>();

    protected override void OnEnabled() => DelayedCalls.AfterSeconds(ref _releaseCall, Lifetime, _release ??= Release);

    protected override void OnDisabled() => DelayedCalls.Stop(ref _releaseCall);

    protected override void OnTriggerBegin(Collider other)
    {
        if (_stuck || (other.SceneObject.Layer != (int)global::Layer.Monster && other.SceneObject.Layer != (int)global::Layer.MonsterSkeleton))
            return;
        var monster = other.SceneObject.GetComponentInParent<Monster>();
        if (monster is null || !monster.IsAlive)
            return;
        var type = Owner is CharacterController ? WeaponType.ThrowingSpears : WeaponType.None;
        monster.ReceiveDamage(Owner is null ? SceneObject : Owner.SceneObject, type, Damage);
        AttachToTransform(monster.Transform);
    }

    public virtual void AttachToTransform(Transform target)
    {
        _stuck = true;
        if (_body is not null)
        {
            _body.Velocity = System.Numerics.Vector2.Zero;
            _body.Simulated = false;
        }
        Transform.SetParent(target, worldPositionStays: true);
    }

    public override void ResetObject()
    {
        base.ResetObject();
        _stuck = false;
        DelayedCalls.Stop(ref _releaseCall);
        if (_body is not null)
        {
            _body.Simulated = true;
            _body.Velocity = System.Numerics.Vector2.Zero;
            _body.AngularVelocity = 0f;
        }
    }

    private void Release() => ProjectilesPool.ReleaseInstance(this);
}
