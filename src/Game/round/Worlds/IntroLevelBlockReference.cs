namespace Korvane.Game;

/// <summary>A reference to a template loaded as <see cref="Korvane.Level.IntroLevelBlock"/>.</summary>
public class IntroLevelBlockReference : AssetReference
{
    public IntroLevelBlockReference()
    {
    }

    public IntroLevelBlockReference(string path) : base(path)
    {
    }

    public override Type AssetType => typeof(Korvane.Level.IntroLevelBlock);
}
