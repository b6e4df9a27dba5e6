using System.Numerics;
using Korvane.Engine;

/// <summary>A placement record that also scales its decoration.</summary>
public class SimplePoolableObjectData : PoolableObjectData
{
    [Data] private Vector3 _localScale = Vector3.One;

    public Vector3 LocalScale { get => _localScale; set => _localScale = value; }
}
