using System.Numerics;
using Korvane.Engine;

/// <summary>Where a chandelier hangs; the y of its size is the length of its chain.</summary>
public class ChandelierData : PoolableObjectData
{
    [Data] private Vector2 _size = Vector2.One;

    public Vector2 Size => _size;
}
