using Korvane.Engine;

/// <summary>
/// Stand-in for the block filler until block filling is built: it keeps the requests the points make
/// and places nothing.
/// </summary>
public class SpawnController : Behaviour
{
    public bool IsChestTime { get; set; }

    public bool IsScrollTime { get; set; }

    /// <summary>How many blocks it was asked to fill.</summary>
    public int SetupCount { get; private set; }

    public void SetupEntities() => SetupCount++;

    public void DespawnEntities()
    {
    }

    public void ResetEntities()
    {
    }
}
