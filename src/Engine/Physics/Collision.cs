using System.Numerics;

namespace Korvane.Engine;

/// <summary>One contact point, with the normal pointing from the other collider towards the receiver.</summary>
public readonly record struct ContactPoint(Vector2 Point, Vector2 Normal, Collider Collider, Collider OtherCollider);

/// <summary>A solid contact as one receiver sees it.</summary>
public sealed class Collision
{
    private readonly List<ContactPoint> _contacts = [];

    /// <summary>The other collider.</summary>
    public Collider Collider { get; internal set; } = null!;

    /// <summary>The receiver's own collider.</summary>
    public Collider OtherCollider { get; internal set; } = null!;

    public SceneObject SceneObject => Collider.SceneObject;
    public Transform Transform => Collider.Transform;
    public Vector2 RelativeVelocity { get; internal set; }
    public IReadOnlyList<ContactPoint> Contacts => _contacts;
    public int ContactCount => _contacts.Count;
    public ContactPoint GetContact(int index) => _contacts[index];

    internal List<ContactPoint> ContactList => _contacts;
}
