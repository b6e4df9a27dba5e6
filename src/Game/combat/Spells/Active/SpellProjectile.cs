using System.Numerics;
using Korvane.Engine;

/// <summary>An object an active spell hurls: pushed once when made, gone after its lifetime.</summary>
public class SpellProjectile : ActiveSpellCollisionHandler
{
    [Data] private Vector2 _force;
    [Data] private float _lifetime = 2f;
    public Body? Rigidbody;
    private Action? _deactivate;

    protected override void OnCreated()
    {
        base.OnCreated();
        Rigidbody = GetComponent<Body>();
        Rigidbody?.AddForce(_force);
        DelayedCalls.Instance.AfterSeconds(_lifetime, _deactivate ??= DeactivateIfAlive);
    }

    public virtual void Deactivate() => SceneObject.Destroy(SceneObject);

    private void DeactivateIfAlive()
    {
        if (this.IsAlive())
            Deactivate();
    }
}
