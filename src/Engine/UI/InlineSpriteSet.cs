namespace Korvane.Engine;

/// <summary>The sprites a label can show inline with <c>&lt;sprite name="..."&gt;</c>, found by sprite name.</summary>
public sealed class InlineSpriteSet : Asset
{
    [Data] public List<Sprite> Sprites = [];

    public Sprite? Find(string name)
    {
        foreach (var s in Sprites)
            if (s.Name == name)
                return s;
        return null;
    }
}
