namespace Korvane.Engine;

/// <summary>
/// Words of scripts written without spaces (Chinese) that a line never breaks inside; between any other
/// two such characters it may. The game's text table supplies them for its current language. Lines also
/// never start with closing punctuation nor end with opening punctuation.
/// </summary>
public static class LineBreakWords
{
    // By first character, longest first, so the longest word at a place wins.
    private static readonly Dictionary<int, int[][]> _byFirst = [];

    public static int Count { get; private set; }

    /// <summary>Replaces the words; entries shorter than two characters are ignored.</summary>
    public static void Set(IEnumerable<string> words)
    {
        var lists = new Dictionary<int, List<int[]>>();
        var count = 0;
        foreach (var word in words)
        {
            var codepoints = Codepoints(word.Trim());
            if (codepoints.Length < 2)
                continue;
            if (!lists.TryGetValue(codepoints[0], out var list))
                lists[codepoints[0]] = list = [];
            list.Add(codepoints);
            count++;
        }
        _byFirst.Clear();
        foreach (var (first, list) in lists)
            _byFirst[first] = [.. list.OrderByDescending(static w => w.Length)];
        Count = count;
    }

    public static void Clear()
    {
        _byFirst.Clear();
        Count = 0;
    }

    /// <summary>The length of the longest word that starts at <paramref name="at"/>, or 0.</summary>
    internal static int MatchAt(List<(int Codepoint, int Source)> chars, int at)
    {
        if (!_byFirst.TryGetValue(chars[at].Codepoint, out var words))
            return 0;
        foreach (var word in words)
        {
            if (at + word.Length > chars.Count)
                continue;
            var same = true;
            for (var k = 1; k < word.Length && same; k++)
                same = chars[at + k].Codepoint == word[k];
            if (same)
                return word.Length;
        }
        return 0;
    }

    /// <summary>Punctuation a line may not start with.</summary>
    public static bool IsClosing(int c) => c is '，' or '。' or '、' or '！' or '？' or '：' or '；' or '）' or '》' or '」' or '』' or '”' or '’' or '…' or '〉' or '】' or '］' or '｝' or '．' or '·';

    /// <summary>Punctuation a line may not end with.</summary>
    public static bool IsOpening(int c) => c is '（' or '《' or '「' or '『' or '“' or '‘' or '〈' or '【' or '［' or '｛';

    private static int[] Codepoints(string word)
    {
        var list = new List<int>(word.Length);
        for (var i = 0; i < word.Length; i++)
        {
            if (char.IsHighSurrogate(word[i]) && i + 1 < word.Length)
            {
                list.Add(char.ConvertToUtf32(word[i], word[i + 1]));
                i++;
                continue;
            }
            list.Add(word[i]);
        }
        return [.. list];
    }
}
