namespace Korvane.Game;

/// <summary>A reference to a template loaded as <see cref="global::LevelBlock"/>.</summary>
public class LevelBlockReference : AssetReference
{
    public LevelBlockReference()
    {
    }

    public LevelBlockReference(string path) : base(path)
    {
    }

    public override Type AssetType => typeof(global::LevelBlock);
}
