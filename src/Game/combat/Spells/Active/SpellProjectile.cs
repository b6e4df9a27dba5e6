using System.Numerics;
using Korvane.Engine;

/// <summary>
/// An object an active spell hurls: pushed once when made, gone after its lifetime. A gone one is kept
/// for the spell's next (the runtime's reuse: placed again it comes in as a new copy would).
/// </summary>
public class SpellProjectile : ActiveSpellCollisionHandler
{
    [Data] private Vector2 _force;
    [Data] private float _lifetime = 2f;
    public Body? Rigidbody;
    private DelayedCallHandle _lifetimeCall;
    private Action? _deactivate;
    private bool _ending;

    protected override void OnCreated()
    {
        base.OnCreated();
        _ending = false;
        Rigidbody = GetComponent<Body>();
        Rigidbody?.AddForce(_force);
        DelayedCalls.AfterSeconds(ref _lifetimeCall, _lifetime, _deactivate ??= DeactivateIfAlive);
    }

    // Placed again: its body and look as the template's, at rest, before its creation's steps run again (the base's renewal).
    protected override void OnRenewed()
    {
        if (SceneObject.Origin is { } template)
        {
            if (Rigidbody is not null && template.GetComponent<Body>() is { } body)
            {
                Rigidbody.BodyType = body.BodyType;
                Rigidbody.Velocity = body.Velocity;
                Rigidbody.AngularVelocity = body.AngularVelocity;
            }
            TemplateLook.RestoreParts(SceneObject, template);
        }
        base.OnRenewed();
    }

    protected override void OnDestroyed() => DelayedCalls.Stop(ref _lifetimeCall);

    public virtual void Deactivate() => End(0f);

    /// <summary>Gone after the delay, kept for the next. Once a life: a second end queued would come due on the next life's.</summary>
    protected void End(float delay)
    {
        if (_ending)
            return;
        _ending = true;
        Runtime!.DestroyForReuse(SceneObject, delay);
    }

    // Not once it is kept, waiting out of play for its next placing.
    private void DeactivateIfAlive()
    {
        if (this.IsAlive() && SceneObject.IsInPlay)
            Deactivate();
    }
}
