namespace Korvane.Engine;

/// <summary>The font's metrics, with a label's inline sprites as characters as wide as their proportions at the font size.</summary>
internal sealed class InlineSpriteMetrics : IFontMetrics
{
    public IFontMetrics Font = null!;
    public List<Sprite> Sprites = [];

    public float Advance(int codepoint, float fontSize)
    {
        var index = codepoint - RichText.SpriteBase;
        if (index >= 0 && index < Sprites.Count)
        {
            var s = Sprites[index].Size;
            return s.Y > 0 ? fontSize * s.X / s.Y : fontSize;
        }
        return Font.Advance(codepoint, fontSize);
    }

    public float LineHeight(float fontSize) => Font.LineHeight(fontSize);

    public void Require(ReadOnlySpan<char> text) => Font.Require(text);
}
