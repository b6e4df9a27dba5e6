using Korvane.Engine;

/// <summary>Where a funicular cab hangs, and whether it travels along its cable.</summary>
public class FunicularData : PoolableObjectData
{
    [Data] private bool _isMoving;

    public bool IsMoving => _isMoving;
}
