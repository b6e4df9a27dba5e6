namespace Korvane.Game;

/// <summary>A reference to a template loaded as <see cref="Korvane.Level.WorldEntranceLevelBlock"/>.</summary>
public class WorldEntranceLevelBlockReference : AssetReference
{
    public WorldEntranceLevelBlockReference()
    {
    }

    public WorldEntranceLevelBlockReference(string path) : base(path)
    {
    }

    public override Type AssetType => typeof(Korvane.Level.WorldEntranceLevelBlock);
}
