using System.Numerics;

namespace Korvane.Engine;

/// <summary>One contact point, with the normal pointing from the other collider towards the receiver.</summary>
public readonly record struct ContactPoint(Vector2 Point, Vector2 Normal, Collider Collider, Collider OtherCollider);

/// <summary>
/// A solid contact as one receiver sees it. The physics layer reuses one instance for every delivery:
/// read it inside the hook and keep nothing of it (copy the points out if they are needed later).
/// </summary>
public sealed class Collision
{
    private readonly List<ContactPoint> _contacts = [];

    /// <summary>The other collider.</summary>
    public Collider Collider { get; internal set; } = null!;

    /// <summary>The receiver's own collider.</summary>
    public Collider OtherCollider { get; internal set; } = null!;

    public SceneObject SceneObject => Collider.SceneObject;
    public Transform Transform => Collider.Transform;

    /// <summary>The other body's velocity relative to the receiver's (static colliders stand still).</summary>
    public Vector2 RelativeVelocity => (Collider.AttachedBody?.Velocity ?? Vector2.Zero) - (OtherCollider.AttachedBody?.Velocity ?? Vector2.Zero);

    /// <summary>The other collider's body, or null for a static collider.</summary>
    public Body? Body => Collider.AttachedBody;

    public IReadOnlyList<ContactPoint> Contacts => Points;
    public int ContactCount => Points.Count;
    public ContactPoint GetContact(int index) => Points[index];

    /// <summary>Copies the contact points into <paramref name="results"/> (cleared first); returns the count.</summary>
    public int GetContacts(List<ContactPoint> results)
    {
        results.Clear();
        results.AddRange(Points);
        return results.Count;
    }

    /// <summary>The tracker that delivers this instance, and whether the points are still to be worked out.</summary>
    internal ContactTracker? Tracker;
    internal bool PointsDue;

    private List<ContactPoint> Points
    {
        get
        {
            if (PointsDue)
                Tracker!.SettlePoints();
            return _contacts;
        }
    }

    internal List<ContactPoint> ContactList => _contacts;
}
