namespace Korvane.Engine;

/// <summary>Which font a character needs, and which characters read right to left.</summary>
public static class TextScripts
{
    public static TextScript Of(int codepoint) => codepoint switch
    {
        >= 0x0400 and <= 0x052F => TextScript.Cyrillic,
        >= 0x0590 and <= 0x08FF => TextScript.Arabic,
        >= 0xFB1D and <= 0xFDFF => TextScript.Arabic,
        >= 0xFE70 and <= 0xFEFF => TextScript.Arabic,
        >= 0x1100 and <= 0x11FF => TextScript.Cjk,
        >= 0x2E80 and <= 0x9FFF => TextScript.Cjk,
        >= 0xAC00 and <= 0xD7AF => TextScript.Cjk,
        >= 0xF900 and <= 0xFAFF => TextScript.Cjk,
        >= 0xFF00 and <= 0xFFEF => TextScript.Cjk,
        _ => TextScript.Latin,
    };

    /// <summary>Hebrew and Arabic letters.</summary>
    public static bool IsRightToLeft(int codepoint) => Of(codepoint) == TextScript.Arabic;

    /// <summary>Letters and digits that keep their left-to-right order inside right-to-left text.</summary>
    public static bool IsLeftToRight(int codepoint) =>
        !IsRightToLeft(codepoint) && (char.IsLetterOrDigit((char)codepoint) || codepoint > 0xFFFF);

    /// <summary>Whether the first strong character of the text reads right to left.</summary>
    public static bool StartsRightToLeft(ReadOnlySpan<char> text)
    {
        foreach (var c in text)
        {
            if (IsRightToLeft(c))
                return true;
            if (IsLeftToRight(c))
                return false;
        }
        return false;
    }

    /// <summary>A line may break after this character without a space (ideographs and kana).</summary>
    public static bool BreaksAnywhere(int codepoint) => Of(codepoint) == TextScript.Cjk;
}
