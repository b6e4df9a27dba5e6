namespace Korvane.Game;

/// <summary>A reference to a template loaded as <see cref="Korvane.Level.SpellIntroLevelBlock"/>.</summary>
public class SpellIntroLevelBlockReference : IntroLevelBlockReference
{
    public SpellIntroLevelBlockReference()
    {
    }

    public SpellIntroLevelBlockReference(string path) : base(path)
    {
    }

    public override Type AssetType => typeof(Korvane.Level.SpellIntroLevelBlock);
}
