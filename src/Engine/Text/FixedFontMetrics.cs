namespace Korvane.Engine;

/// <summary>
/// Metrics without fonts for the headless host: half the size per character, a full size for
/// ideographs and kana, a third for a space, 1.25 sizes between lines.
/// </summary>
public sealed class FixedFontMetrics : IFontMetrics
{
    public float Advance(int codepoint, float fontSize)
    {
        if (codepoint == ' ')
            return fontSize * 0.3f;
        return TextScripts.Of(codepoint) == TextScript.Cjk ? fontSize : fontSize * 0.5f;
    }

    public float LineHeight(float fontSize) => fontSize * 1.25f;

    public void Require(ReadOnlySpan<char> text) { }
}
