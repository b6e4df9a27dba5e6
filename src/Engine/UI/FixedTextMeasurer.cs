namespace Korvane.Engine;

/// <summary>
/// Metrics without a font (the headless host): Latin characters are a little over half the size wide,
/// CJK and other wide characters a whole size, so layouts are repeatable and close to the real font.
/// </summary>
public sealed class FixedTextMeasurer : ITextMeasurer
{
    public static readonly FixedTextMeasurer Instance = new();

    public float Advance(char c, float fontSize, bool bold) => fontSize * (IsWide(c) ? 1f : 0.55f) * (bold ? 1.05f : 1f);

    public float LineHeight(float fontSize) => fontSize * 1.2f;

    /// <summary>CJK, kana, hangul and full-width forms: one character is as wide as it is tall.</summary>
    public static bool IsWide(char c) =>
        c is >= '\u1100' and <= '\u11FF' or >= '\u2E80' and <= '\u9FFF' or >= '\uAC00' and <= '\uD7AF' or >= '\uF900' and <= '\uFAFF' or >= '\uFF00' and <= '\uFF60';
}
