using System.Numerics;
using Korvane.Engine;

/// <summary>Stand-in for the home tower until the meta-game is built: no levels, a fixed camera target.</summary>
public class Tower : Behaviour
{
    [Data] private Vector3 _zeroLevelCameraPosition;

    public int BuildCount { get; private set; }

    public Vector3 CameraTargetPosition => _zeroLevelCameraPosition;

    public void BuildTower() => BuildCount++;

    public void RemoveBuiltTower()
    {
    }
}
