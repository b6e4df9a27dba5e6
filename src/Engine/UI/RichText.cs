using System.Globalization;

namespace Korvane.Engine;

/// <summary>
/// Reads the tags a label understands: <c>&lt;color=#RRGGBB&gt;</c> (or a colour name) ... <c>&lt;/color&gt;</c>,
/// <c>&lt;b&gt;</c> ... <c>&lt;/b&gt;</c> and <c>&lt;sprite name="coin"&gt;</c>. Anything else stays text.
/// </summary>
internal static class RichText
{
    internal struct Item
    {
        public char Char;
        public Sprite? Sprite;
        public Color? Color;
        public bool Bold;
    }

    public static void Parse(string text, InlineSpriteSet? sprites, List<Item> items)
    {
        items.Clear();
        var colors = new Stack<Color>();
        var bold = 0;
        var i = 0;
        while (i < text.Length)
        {
            var c = text[i];
            if (c == '<')
            {
                var close = text.IndexOf('>', i + 1);
                if (close > i && TryTag(text.AsSpan(i + 1, close - i - 1), sprites, colors, ref bold, items))
                {
                    i = close + 1;
                    continue;
                }
            }
            items.Add(new Item { Char = c, Color = colors.Count > 0 ? colors.Peek() : null, Bold = bold > 0 });
            i++;
        }
    }

    private static bool TryTag(ReadOnlySpan<char> tag, InlineSpriteSet? sprites, Stack<Color> colors, ref int bold, List<Item> items)
    {
        if (tag.Equals("b", StringComparison.OrdinalIgnoreCase))
        {
            bold++;
            return true;
        }
        if (tag.Equals("/b", StringComparison.OrdinalIgnoreCase))
        {
            bold = Math.Max(0, bold - 1);
            return true;
        }
        if (tag.Equals("/color", StringComparison.OrdinalIgnoreCase))
        {
            if (colors.Count > 0)
                colors.Pop();
            return true;
        }
        if (tag.StartsWith("color=", StringComparison.OrdinalIgnoreCase))
        {
            if (!TryColor(Unquote(tag[6..]), out var color))
                return false;
            colors.Push(color);
            return true;
        }
        if (tag.StartsWith("sprite", StringComparison.OrdinalIgnoreCase))
        {
            var rest = tag[6..].Trim();
            if (rest.StartsWith("name=", StringComparison.OrdinalIgnoreCase))
                rest = rest[5..];
            else if (rest.StartsWith('='))
                rest = rest[1..];
            else
                return false;
            var name = Unquote(rest).ToString();
            var sprite = sprites?.Find(name);
            if (sprite is null)
                Log.Warning($"Inline sprite '{name}' not found");
            else
                items.Add(new Item { Char = '\uFFFC', Sprite = sprite, Color = colors.Count > 0 ? colors.Peek() : null });
            return true;
        }
        return false;
    }

    private static ReadOnlySpan<char> Unquote(ReadOnlySpan<char> s)
    {
        s = s.Trim();
        if (s.Length >= 2 && (s[0] == '"' || s[0] == '\'') && s[^1] == s[0])
            return s[1..^1];
        return s;
    }

    private static bool TryColor(ReadOnlySpan<char> value, out Color color)
    {
        if (value.StartsWith("#") && Color.TryParseHex(value.ToString(), out color))
            return true;
        color = value.ToString().ToLower(CultureInfo.InvariantCulture) switch
        {
            "white" => Color.White,
            "black" => Color.Black,
            "red" => Color.Red,
            "green" => Color.Green,
            "blue" => Color.Blue,
            "yellow" => Color.Yellow,
            "orange" => new Color(1f, 0.65f, 0f),
            "grey" or "gray" => new Color(0.5f, 0.5f, 0.5f),
            _ => Color.Clear,
        };
        return color != Color.Clear;
    }
}
