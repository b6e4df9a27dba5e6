using System.Numerics;
using nkast.Aether.Physics2D.Dynamics;

namespace Korvane.Engine;

/// <summary>
/// Base of the 2D colliders. A collider with no body on its object or an ancestor is static. Shape
/// data, the trigger flag and the object's layer may change at any time; the physics layer picks the
/// change up before the next step.
/// </summary>
public abstract class Collider : Behaviour
{
    [Data] public bool IsTrigger;

    /// <summary>Centre of the shape in the object's local space.</summary>
    [Data] public Vector2 Offset;

    /// <summary>Surface friction; the pair of two colliders slides on the geometric mean of both.</summary>
    [Data] public float Friction = ShapeBuilder.Friction;

    internal int Id;
    internal int Slot = -1;
    internal PhysicsSystem? System;
    // The lists change hands: a destroyed collider's, with their room, go to colliders new to play.
    internal List<Fixture> Fixtures = [];

    // Fixtures taken off when the collider left play or changed body, kept to be put back as they are
    // when it returns with the same shape (pooled objects come and go every round).
    internal List<Fixture> SpareFixtures = [];
    // While they are off, the first one's tag holds the collider's static body, out of the world, kept
    // for the next time it is static (a field for it would make every collider bigger).
    internal List<ContactPair> Pairs = [];
    internal nkast.Aether.Physics2D.Dynamics.Body? Owner;
    internal Body? OwnerBody;

    // Enabled behaviours with contact / trigger hooks on this object and its body's object.
    internal List<Behaviour> ContactReceivers = [];
    internal List<Behaviour> TriggerReceivers = [];
    internal int ReceiversVersion = -1;

    // The last kinematic overlap probe: its stamp (its pairs carry it), where the owner stood, what
    // the still world was (a new owner changes it).
    internal int ProbeStamp = -1;
    internal nkast.Aether.Physics2D.Common.Vector2 ProbedPosition;
    internal float ProbedRotation;
    internal int ProbedVersion = -1;
    internal bool MustProbe;

    // What the fixtures were last built from.
    internal int SyncedLayer;
    internal bool SyncedTrigger;
    internal int SyncedVersion;
    internal Matrix3x2 SyncedShapeMatrix;
    // Moves on whenever the fixtures are built, reshaped or taken off.
    internal int ShapeStamp;

    // Made for child colliders only: what their shape matrix was last made from.
    internal ShapeChain? Chain;
    internal Vector2 SyncedOffset;

    /// <summary>The body that moves this collider, or null when it is static.</summary>
    public Body? AttachedBody => OwnerBody;

    /// <summary>World-space bounds of the shape (axis aligned), as placed at the last step.</summary>
    public (Vector2 Min, Vector2 Max) Bounds => System?.BoundsOf(this) ?? (Transform.Position2D, Transform.Position2D);

    /// <summary>Whether this collider touched <paramref name="other"/> at the last step.</summary>
    public bool IsTouching(Collider other) => System?.Contacts.AreTouching(this, other) ?? false;

    /// <summary>Whether this collider touched any collider on the layers of <paramref name="layerMask"/>.</summary>
    public bool IsTouchingLayers(int layerMask = -1) => System?.Contacts.TouchesLayers(this, layerMask) ?? false;

    /// <summary>The point of the shape nearest to <paramref name="point"/> (the point itself when inside).</summary>
    public Vector2 ClosestPoint(Vector2 point) => System?.Queries.ClosestPoint(this, point) ?? point;

    public bool OverlapPoint(Vector2 point) => System?.Queries.ContainsPoint(this, point) ?? false;

    internal override void EnterPlay(Runtime runtime) => runtime.GetSystem<PhysicsSystem>()?.AddCollider(this);

    internal override void ExitPlay(Runtime runtime) => System?.RemoveCollider(this);

    // Its runtime's physics takes its spares (no field for it: every collider would carry one).
    protected internal override void OnDestroyed() => Runtime?.GetSystem<PhysicsSystem>()?.Recycle(this);

    /// <summary>Emits the shapes in the object's local space (before scale).</summary>
    internal abstract void BuildShapes(ShapeBuilder builder);

    /// <summary>True when the shape data differs from what the fixtures were built from.</summary>
    internal virtual bool ShapeChanged() => Offset != SyncedOffset;

    internal virtual void RememberShape() => SyncedOffset = Offset;
}

/// <summary>
/// The links from a child collider up to its body that its shape matrix was last made from, with
/// their local versions and the body's scale: while they stand, so does the matrix (the fixtures are
/// always built from the last one made). Longer chains are not kept.
/// </summary>
internal sealed class ShapeChain
{
    public const int MaxLinks = 4;
    public Links LinkList;
    public Versions VersionList;
    public int Count = -1;
    public Transform? Top;
    public Vector3 Scale;

    [System.Runtime.CompilerServices.InlineArray(MaxLinks)]
    public struct Links
    {
        private Transform? _link;
    }

    [System.Runtime.CompilerServices.InlineArray(MaxLinks)]
    public struct Versions
    {
        private int _version;
    }
}
