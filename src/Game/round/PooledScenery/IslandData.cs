using Korvane.Engine;

/// <summary>Where an island goes, and whether it plays one of its moving animations.</summary>
public class IslandData : PoolableObjectData
{
    [Data] private bool _isMoving;

    public bool IsMoving => _isMoving;
}
