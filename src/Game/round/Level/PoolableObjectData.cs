using System.Numerics;
using Korvane.Engine;

/// <summary>Where a scenery spawner places one pooled instance under itself.</summary>
public class PoolableObjectData
{
    [Data] private Vector3 _position;
    [Data] private Quaternion _rotation = Quaternion.Identity;
    [Data] private List<Transform> _children = [];

    public Vector3 Position { get => _position; set => _position = value; }
    public Quaternion Rotation { get => _rotation; set => _rotation = value; }
    public IReadOnlyList<Transform> Children => _children;

    /// <summary>Each child's local position under the instance, filled at the first placement.</summary>
    public List<Vector3> ChildrenLocalPositions { get; } = [];
}
