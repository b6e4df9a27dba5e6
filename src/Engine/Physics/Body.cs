using System.Numerics;
using AetherBody = nkast.Aether.Physics2D.Dynamics.Body;
using AetherBodyType = nkast.Aether.Physics2D.Dynamics.BodyType;
using AetherVector2 = nkast.Aether.Physics2D.Common.Vector2;

namespace Korvane.Engine;

/// <summary>
/// A rigid body: moves its object and the colliders on it and its children. Every property may be
/// changed at run time; changes made while the object is out of play apply when it enters play, and so do
/// forces, impulses and torques given then (an object's components are enabled in order, so a push
/// given by one enabled before the body would otherwise be lost). Angles are in degrees, angular
/// velocity in degrees per second.
/// </summary>
public sealed class Body : Behaviour
{
    [Data] private BodyType _bodyType;
    [Data] private float _mass = 1f;
    [Data] private float _gravityScale = 1f;
    [Data] private bool _freezeRotation;
    [Data] private bool _simulated = true;
    [Data] private bool _continuous;
    [Data] private Vector2? _centerOfMass;

    private Vector2 _velocity;
    private float _angularVelocity;
    // Pushes given while out of play, applied when the body joins the world.
    private Vector2 _pendingForce;
    private float _pendingTorque;

    internal AetherBody? Aether;
    // The world's body kept from the last time this one left play, so a pooled object switched off and
    // on again costs no new one.
    internal AetherBody? SpareAether;
    // The world's body its last renewal left, given back once that renewal's presence left the world:
    // the next renewal comes back in on it (the spares are often all taken by then, at a round's reset).
    internal AetherBody? RenewalAether;
    internal PhysicsSystem? System;
    internal int Slot = -1;
    internal int WrittenVersion;
    // The transform's version just before the last pose written back (-1 once anything else placed
    // it): colliders on the body's own object synced then are still in shape at WrittenVersion.
    internal int PosedFrom = -1;
    internal AetherVector2 WrittenPosition;
    internal float WrittenRotation;

    public BodyType BodyType
    {
        get => _bodyType;
        set
        {
            if (_bodyType == value)
                return;
            _bodyType = value;
            if (Aether is not null)
            {
                Aether.BodyType = ToAether(value);
                System?.BodyChanged(this);
                ApplyMass();
            }
        }
    }

    public bool IsKinematic
    {
        get => _bodyType == BodyType.Kinematic;
        set => BodyType = value ? BodyType.Kinematic : BodyType.Dynamic;
    }

    public float Mass
    {
        get => _mass;
        set
        {
            if (value <= 0f || float.IsNaN(value))
                throw new ArgumentOutOfRangeException(nameof(value), value, "a body's mass must be above 0");
            _mass = value;
            ApplyMass();
        }
    }

    /// <summary>Local centre of mass; set it to place it, or leave it to the shapes' centroid.</summary>
    public Vector2 CenterOfMass
    {
        get
        {
            if (Aether is not null)
                return ToNumerics(Aether.LocalCenter);
            return _centerOfMass ?? Vector2.Zero;
        }
        set
        {
            _centerOfMass = value;
            ApplyMass();
        }
    }

    public Vector2 WorldCenterOfMass => Aether is null ? Transform.Position2D : ToNumerics(Aether.WorldCenter);

    public float GravityScale
    {
        get => _gravityScale;
        set => _gravityScale = value;
    }

    public bool FreezeRotation
    {
        get => _freezeRotation;
        set
        {
            _freezeRotation = value;
            if (Aether is not null)
            {
                Aether.FixedRotation = value;
                ApplyMass();
            }
        }
    }

    /// <summary>Off: the body and its colliders take no part in physics, contacts or queries.</summary>
    public bool Simulated
    {
        get => _simulated;
        set
        {
            if (_simulated == value)
                return;
            _simulated = value;
            if (Aether is not null)
            {
                Aether.Enabled = value;
                System?.BodyChanged(this);
            }
        }
    }

    /// <summary>Swept collision against everything, for bodies fast enough to pass through thin colliders.</summary>
    public bool Continuous
    {
        get => _continuous;
        set
        {
            if (_continuous == value)
                return;
            _continuous = value;
            if (Aether is not null)
            {
                Aether.IsBullet = value;
                Aether.IgnoreCCD = !value;
                System?.ContinuousChanged(value);
            }
        }
    }

    public Vector2 Velocity
    {
        get => Aether is null ? _velocity : ToNumerics(Aether.LinearVelocity);
        set
        {
            _velocity = value;
            if (Aether is not null)
                Aether.LinearVelocity = ToAether(value);
        }
    }

    public float AngularVelocity
    {
        get => Aether is null ? _angularVelocity : Aether.AngularVelocity * (180f / MathF.PI);
        set
        {
            _angularVelocity = value;
            if (Aether is not null)
                Aether.AngularVelocity = value * (MathF.PI / 180f);
        }
    }

    /// <summary>World position of the body; setting it moves the object at once.</summary>
    public Vector2 Position
    {
        get => Aether is null ? Transform.Position2D : ToNumerics(Aether.Position);
        set
        {
            var p = Transform.Position;
            Transform.Position = new Vector3(value.X, value.Y, p.Z);
            System?.TeleportToTransform(this);
        }
    }

    /// <summary>World rotation about z in degrees; setting it turns the object at once.</summary>
    public float Rotation
    {
        get => Aether is null ? Transform.Angle : Aether.Rotation * (180f / MathF.PI);
        set
        {
            Transform.Angle = value;
            System?.TeleportToTransform(this);
        }
    }

    public bool IsAwake => Aether?.Awake ?? false;

    public void WakeUp()
    {
        if (Aether is not null)
            Aether.Awake = true;
    }

    public void AddForce(Vector2 force, ForceMode mode = ForceMode.Force)
    {
        if (_bodyType != BodyType.Dynamic)
            return;
        if (Aether is null)
        {
            // The mass is ours alone (not the shapes'), so an impulse is a known change of velocity now.
            if (mode == ForceMode.Impulse)
                _velocity += force / _mass;
            else
                _pendingForce += force;
            return;
        }
        if (mode == ForceMode.Impulse)
            Aether.ApplyLinearImpulse(ToAether(force));
        else
            Aether.ApplyForce(ToAether(force));
    }

    /// <summary>A force at a world point: also turns the body unless rotation is frozen.</summary>
    public void AddForceAtPosition(Vector2 force, Vector2 point, ForceMode mode = ForceMode.Force)
    {
        if (_bodyType != BodyType.Dynamic)
            return;
        if (Aether is null)
        {
            // Out of play the shapes' centre is unknown: the turn is taken about the placed centre of mass.
            AddForce(force, mode);
            if (!_freezeRotation)
            {
                var arm = point - (Transform.Position2D + (_centerOfMass ?? Vector2.Zero));
                AddTorque(arm.X * force.Y - arm.Y * force.X, mode);
            }
            return;
        }
        if (mode == ForceMode.Impulse)
            Aether.ApplyLinearImpulse(ToAether(force), ToAether(point));
        else
            Aether.ApplyForce(ToAether(force), ToAether(point));
    }

    public void AddTorque(float torque, ForceMode mode = ForceMode.Force)
    {
        if (_bodyType != BodyType.Dynamic)
            return;
        if (Aether is null)
        {
            // The inertia waits on the shapes, so a turning impulse becomes the torque that gives it over the first step.
            _pendingTorque += mode == ForceMode.Impulse ? torque / Clock.FixedStep : torque;
            return;
        }
        if (mode == ForceMode.Impulse)
            Aether.ApplyAngularImpulse(torque);
        else
            Aether.ApplyTorque(torque);
    }

    internal override void EnterPlay(Runtime runtime) => runtime.GetSystem<PhysicsSystem>()?.AddBody(this);

    internal override void ExitPlay(Runtime runtime) => System?.RemoveBody(this);

    protected internal override void OnDestroyed() => Runtime?.GetSystem<PhysicsSystem>()?.Recycle(this);

    internal void ConfigureAether(AetherBody body)
    {
        Aether = body;
        body.Tag = this;
        body.FixedRotation = _freezeRotation;
        body.IsBullet = _continuous;
        body.IgnoreCCD = !_continuous;
        body.IgnoreGravity = true;
        body.Enabled = _simulated;
        if (_bodyType != BodyType.Static)
        {
            body.LinearVelocity = ToAether(_velocity);
            body.AngularVelocity = _angularVelocity * (MathF.PI / 180f);
        }
        ApplyMass();
    }

    /// <summary>The pushes given while out of play, once the body is in the world.</summary>
    internal void ApplyPendingPushes()
    {
        var force = _pendingForce;
        var torque = _pendingTorque;
        _pendingForce = Vector2.Zero;
        _pendingTorque = 0f;
        if (force != Vector2.Zero)
            AddForce(force);
        if (torque != 0f)
            AddTorque(torque);
    }

    // Renewed or kept for reuse, it comes back as a new copy: pushes given while it was off belonged to the life that ended.
    internal void ForgetPendingPushes()
    {
        _pendingForce = Vector2.Zero;
        _pendingTorque = 0f;
    }

    internal void ReleaseAether()
    {
        if (Aether is null)
            return;
        if (_bodyType != BodyType.Static)
        {
            _velocity = ToNumerics(Aether.LinearVelocity);
            _angularVelocity = Aether.AngularVelocity * (180f / MathF.PI);
        }
        SpareAether = Aether;
        Aether = null;
    }

    /// <summary>Our mass and centre of mass over what the shapes give; inertia scales with the mass.</summary>
    internal void ApplyMass()
    {
        var body = Aether;
        if (body is null || _bodyType != BodyType.Dynamic)
            return;
        body.ResetMassData();
        var shapeMass = body.Mass;
        var centre = body.LocalCenter;
        var centreInertia = body.Inertia - shapeMass * (centre.X * centre.X + centre.Y * centre.Y);
        if (_centerOfMass is { } c)
        {
            centre = ToAether(c);
            body.LocalCenter = centre;
        }
        body.Mass = _mass;
        if (!_freezeRotation && centreInertia > 0f && shapeMass > 0f)
            body.Inertia = centreInertia * (_mass / shapeMass) + _mass * (centre.X * centre.X + centre.Y * centre.Y);
    }

    internal static AetherBodyType ToAether(BodyType type) => type switch
    {
        BodyType.Kinematic => AetherBodyType.Kinematic,
        BodyType.Static => AetherBodyType.Static,
        _ => AetherBodyType.Dynamic,
    };

    internal static AetherVector2 ToAether(Vector2 v) => new(v.X, v.Y);
    internal static Vector2 ToNumerics(AetherVector2 v) => new(v.X, v.Y);
}
