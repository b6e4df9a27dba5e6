namespace Korvane.Engine;

/// <summary>
/// Joins Arabic letters: each letter takes its isolated, final, initial or medial presentation form by
/// whether its neighbours connect, and lam followed by alef becomes one ligature. Works on text in
/// reading order, before it is turned into drawing order. Vowel marks are passed over when joining.
/// </summary>
internal static class ArabicShaping
{
    private const int First = 0x0621;

    // Isolated, final, initial, medial forms of U+0621..U+064A; 0 where a letter has no such form.
    // A letter without initial and medial forms joins only to the letter before it.
    private static readonly ushort[,] Forms =
    {
        { 0xFE80, 0, 0, 0 }, { 0xFE81, 0xFE82, 0, 0 }, { 0xFE83, 0xFE84, 0, 0 }, { 0xFE85, 0xFE86, 0, 0 },
        { 0xFE87, 0xFE88, 0, 0 }, { 0xFE89, 0xFE8A, 0xFE8B, 0xFE8C }, { 0xFE8D, 0xFE8E, 0, 0 }, { 0xFE8F, 0xFE90, 0xFE91, 0xFE92 },
        { 0xFE93, 0xFE94, 0, 0 }, { 0xFE95, 0xFE96, 0xFE97, 0xFE98 }, { 0xFE99, 0xFE9A, 0xFE9B, 0xFE9C }, { 0xFE9D, 0xFE9E, 0xFE9F, 0xFEA0 },
        { 0xFEA1, 0xFEA2, 0xFEA3, 0xFEA4 }, { 0xFEA5, 0xFEA6, 0xFEA7, 0xFEA8 }, { 0xFEA9, 0xFEAA, 0, 0 }, { 0xFEAB, 0xFEAC, 0, 0 },
        { 0xFEAD, 0xFEAE, 0, 0 }, { 0xFEAF, 0xFEB0, 0, 0 }, { 0xFEB1, 0xFEB2, 0xFEB3, 0xFEB4 }, { 0xFEB5, 0xFEB6, 0xFEB7, 0xFEB8 },
        { 0xFEB9, 0xFEBA, 0xFEBB, 0xFEBC }, { 0xFEBD, 0xFEBE, 0xFEBF, 0xFEC0 }, { 0xFEC1, 0xFEC2, 0xFEC3, 0xFEC4 }, { 0xFEC5, 0xFEC6, 0xFEC7, 0xFEC8 },
        { 0xFEC9, 0xFECA, 0xFECB, 0xFECC }, { 0xFECD, 0xFECE, 0xFECF, 0xFED0 }, { 0, 0, 0, 0 }, { 0, 0, 0, 0 },
        { 0, 0, 0, 0 }, { 0, 0, 0, 0 }, { 0, 0, 0, 0 }, { 0x0640, 0x0640, 0x0640, 0x0640 },
        { 0xFED1, 0xFED2, 0xFED3, 0xFED4 }, { 0xFED5, 0xFED6, 0xFED7, 0xFED8 }, { 0xFED9, 0xFEDA, 0xFEDB, 0xFEDC }, { 0xFEDD, 0xFEDE, 0xFEDF, 0xFEE0 },
        { 0xFEE1, 0xFEE2, 0xFEE3, 0xFEE4 }, { 0xFEE5, 0xFEE6, 0xFEE7, 0xFEE8 }, { 0xFEE9, 0xFEEA, 0xFEEB, 0xFEEC }, { 0xFEED, 0xFEEE, 0, 0 },
        { 0xFEEF, 0xFEF0, 0, 0 }, { 0xFEF1, 0xFEF2, 0xFEF3, 0xFEF4 },
    };

    public static bool IsShaped(int c) => c >= First && c <= 0x064A && Forms[c - First, 0] != 0;

    /// <summary>Vowel marks and other signs that sit on a letter without breaking the join.</summary>
    public static bool IsTransparent(int c) => c is >= 0x064B and <= 0x065F or 0x0670;

    /// <summary>Shapes the codepoints in place; a lam-alef pair keeps the lam's source index.</summary>
    public static void Shape(List<(int Codepoint, int Source)> chars)
    {
        var any = false;
        foreach (var (c, _) in chars)
            any |= IsShaped(c);
        if (!any)
            return;
        // The letter before, as written (the list already holds its shaped form).
        var previous = -1;
        for (var i = 0; i < chars.Count; i++)
        {
            var (c, source) = chars[i];
            if (IsTransparent(c))
                continue;
            if (!IsShaped(c))
            {
                previous = c;
                continue;
            }
            var before = JoinsForward(previous) && Forms[c - First, 1] != 0;
            var nextIndex = NextLetter(chars, i);
            var next = nextIndex >= 0 ? chars[nextIndex].Codepoint : -1;
            if (c == 0x0644 && LamAlef(next) is var (isolated, final) && isolated != 0)
            {
                chars[i] = (before ? final : isolated, source);
                chars.RemoveAt(nextIndex);
                previous = next;
                continue;
            }
            var after = JoinsForward(c) && IsShaped(next) && Forms[next - First, 1] != 0;
            var form = (before, after) switch
            {
                (true, true) => 3,
                (false, true) => 2,
                (true, false) => 1,
                _ => 0,
            };
            chars[i] = (Forms[c - First, form], source);
            previous = c;
        }
    }

    /// <summary>The letter can connect to the one after it (it has initial and medial forms).</summary>
    private static bool JoinsForward(int c) => IsShaped(c) && Forms[c - First, 2] != 0;

    private static int NextLetter(List<(int Codepoint, int Source)> chars, int i)
    {
        for (var j = i + 1; j < chars.Count; j++)
            if (!IsTransparent(chars[j].Codepoint))
                return j;
        return -1;
    }

    private static (ushort Isolated, ushort Final) LamAlef(int next) => next switch
    {
        0x0622 => (0xFEF5, 0xFEF6),
        0x0623 => (0xFEF7, 0xFEF8),
        0x0625 => (0xFEF9, 0xFEFA),
        0x0627 => (0xFEFB, 0xFEFC),
        _ => (0, 0),
    };
}
