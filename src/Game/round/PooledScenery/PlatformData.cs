using System.Numerics;
using Korvane.Engine;

/// <summary>Where a flat platform goes, its size in world units and whether it casts a shadow.</summary>
public class PlatformData : PoolableObjectData
{
    [Data] private Vector2 _size = Vector2.One;
    [Data] private bool _hasShadow;

    public Vector2 Size => _size;
    public bool HasShadow => _hasShadow;
}
