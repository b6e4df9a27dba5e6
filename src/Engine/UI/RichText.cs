/*
 * Turns marked-up label text into three outputs filled in step: the plain characters, one style
 * per character, and the inline sprites. Parse walks the text once and, at each '<', hands what
 * lies before the next '>' to TryTag. TryTag either updates the open colours, open links and bold
 * count or refuses, which leaves the '<' as an ordinary character. The innermost open colour and
 * link style each character that follows. Both stacks are kept per thread and must start each text
 * empty.
 */
using System.Globalization;
using System.Text;

namespace Korvane.Engine;

/// <summary>
/// Reads the tags a label understands: <c>&lt;color=#RRGGBB&gt;</c> (or a colour name) ... <c>&lt;/color&gt;</c>,
/// <c>&lt;b&gt;</c> ... <c>&lt;/b&gt;</c>, <c>&lt;link="id"&gt;</c> ... <c>&lt;/link&gt;</c> and <c>&lt;sprite name="coin"&gt;</c>.
/// Anything else stays text.
/// The result is the plain text, with each inline sprite as one private-use character
/// (<see cref="SpriteBase"/> + its index), and the style of every character.
/// </summary>
internal static class RichText
{
    public const char SpriteBase = '\uE000';

    internal readonly record struct Style(Color? Color, bool Bold, string? Link = null);

    /// <summary>
    /// The outputs are emptied first, so callers can reuse them. Afterwards styles has exactly one
    /// entry per character of plain, and inline[n] is the sprite for the character SpriteBase + n.
    /// </summary>
    public static void Parse(ReadOnlySpan<char> text, InlineSpriteSet? sprites, StringBuilder plain, List<Style> styles, List<Sprite> inline)
    {
        plain.Clear();
        styles.Clear();
        inline.Clear();
        // Made at the first tag that needs them (most labels are plain), then kept for the thread's next texts.
        var colors = t_colors;
        var links = t_links;
        colors?.Clear();
        links?.Clear();
        var bold = 0;
        var i = 0;
        while (i < text.Length)
        {
            var c = text[i];
            if (c == '<')
            {
                // A lone '<', as in 1 < 2, pairs with the '>' of a later tag and is refused. Only
                // that one character is copied, so the later tag is still read.
                var found = text[(i + 1)..].IndexOf('>');
                var close = found < 0 ? -1 : i + 1 + found;
                if (close > i && TryTag(text.Slice(i + 1, close - i - 1), sprites, ref colors, ref links, ref bold, out var sprite))
                {
                    // The cap keeps sprite characters within U+E000 to U+E0FF. A sprite past the
                    // 256th, or one not found, adds no character, yet its tag is still swallowed.
                    if (sprite is not null && inline.Count < 256)
                    {
                        plain.Append((char)(SpriteBase + inline.Count));
                        styles.Add(new Style(colors is { Count: > 0 } ? colors.Peek() : null, false, links is { Count: > 0 } ? links.Peek() : null));
                        inline.Add(sprite);
                    }
                    i = close + 1;
                    continue;
                }
            }
            plain.Append(c);
            styles.Add(new Style(colors is { Count: > 0 } ? colors.Peek() : null, bold > 0, links is { Count: > 0 } ? links.Peek() : null));
            i++;
        }
        t_colors = colors;
        t_links = links;
        // Links left open would otherwise keep their id strings alive on this thread until its
        // next parse.
        links?.Clear();
    }

    /// <summary>
    /// Without initializers, because one on a thread-static field runs for a single thread only;
    /// other threads would see null anyway.
    /// </summary>
    [ThreadStatic] private static Stack<Color>? t_colors;
    [ThreadStatic] private static Stack<string>? t_links;

    /// <summary>
    /// True means the tag is consumed, even if it changes nothing, such as a closing tag with
    /// nothing open.
    /// </summary>
    private static bool TryTag(ReadOnlySpan<char> tag, InlineSpriteSet? sprites, ref Stack<Color>? colors, ref Stack<string>? links, ref int bold, out Sprite? sprite)
    {
        sprite = null;
        if (tag.Equals("/link", StringComparison.OrdinalIgnoreCase))
        {
            if (links is { Count: > 0 })
                links.Pop();
            return true;
        }
        if (tag.StartsWith("link=", StringComparison.OrdinalIgnoreCase))
        {
            (links ??= new Stack<string>()).Push(Unquote(tag[5..]).ToString());
            return true;
        }
        if (tag.Equals("b", StringComparison.OrdinalIgnoreCase))
        {
            bold++;
            return true;
        }
        if (tag.Equals("/b", StringComparison.OrdinalIgnoreCase))
        {
            // Stopping at zero keeps a stray closing tag from cancelling a later opening one.
            bold = Math.Max(0, bold - 1);
            return true;
        }
        if (tag.Equals("/color", StringComparison.OrdinalIgnoreCase))
        {
            if (colors is { Count: > 0 })
                colors.Pop();
            return true;
        }
        if (tag.StartsWith("color=", StringComparison.OrdinalIgnoreCase))
        {
            if (!TryColor(Unquote(tag[6..]), out var color))
                return false;
            (colors ??= new Stack<Color>()).Push(color);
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
            var name = Unquote(rest);
            sprite = sprites?.Find(name);
            if (sprite is null)
                Log.Warning($"Inline sprite '{name.ToString()}' not found");
            return true;
        }
        return false;
    }

    private static ReadOnlySpan<char> Unquote(ReadOnlySpan<char> s)
    {
        s = s.Trim();
        // The length test matters for a lone quote character, which would match itself as both
        // ends and make the slice throw.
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
        // Clear doubles as the mark for an unknown name, which makes the whole tag stay as text.
        return color != Color.Clear;
    }
}
