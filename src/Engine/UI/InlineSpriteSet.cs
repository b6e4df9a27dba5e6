namespace Korvane.Engine;

/// <summary>The sprites a label can show inline with <c>&lt;sprite name="..."&gt;</c>, found by sprite name.</summary>
public sealed class InlineSpriteSet : Asset
{
    [Data] public List<Sprite> Sprites = [];

    public Sprite? Find(string name) => Find(name.AsSpan());

    /// <summary>As <see cref="Find(string)"/>, for a name read out of a label's text without copying it.</summary>
    public Sprite? Find(ReadOnlySpan<char> name)
    {
        foreach (var s in Sprites)
            if (name.SequenceEqual(s.Name))
                return s;
        return null;
    }
}
