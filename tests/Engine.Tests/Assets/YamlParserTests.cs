/*
 * Holds the content YAML parser against YamlDotNet. Difference reads a text with both and passes
 * the two trees to Compare, which walks them together and returns the first mismatch as text, or
 * null when they agree. The shipped content files and the hand written forms go through that path.
 * Garbled files and malformed texts go to the parser alone, where what counts is that it fails
 * with its own exception and a usable line number.
 */
using YamlDotNet.Core;
using YamlDotNet.RepresentationModel;

namespace Korvane.Engine.Tests.Assets;

/// <summary>
/// Content's own YAML reader gives what a full YAML library gives: every file of the game's assets,
/// and the forms content may use, compared node by node (kind, text, quoting and line).
/// </summary>
public sealed class YamlParserTests
{
    [Fact]
    public void Every_content_file_reads_as_a_full_yaml_library_reads_it()
    {
        var root = AssetDatabase.FindDefaultRoot();
        var files = Directory.GetFiles(root, "*.yaml", SearchOption.AllDirectories);
        // Without this a wrong root folder with no files in it would let the test pass having
        // compared nothing.
        Assert.True(files.Length > 100, $"no content found under {root}");
        // Problems are gathered instead of failing at the first, so one run shows up to twenty
        // files that differ.
        var problems = new List<string>();
        foreach (var file in files.Order(StringComparer.Ordinal))
        {
            var text = File.ReadAllText(file);
            if (Difference(text) is { } difference)
                problems.Add($"{Path.GetRelativePath(root, file)}: {difference}");
        }
        Assert.True(problems.Count == 0, string.Join("\n", problems.Take(20)));
    }

    [Fact]
    public void A_content_file_cut_short_or_garbled_anywhere_reads_or_fails_with_a_line()
    {
        var root = AssetDatabase.FindDefaultRoot();
        var problems = new List<string>();
        // The fixed seed and the sorted file order make a run repeat the same damage as long as
        // the content is the same. Changing any file's length can shift what later files get.
        var random = new Random(46);
        foreach (var file in Directory.GetFiles(root, "*.yaml", SearchOption.AllDirectories).Order(StringComparer.Ordinal))
        {
            var bytes = File.ReadAllBytes(file);
            // Six tries for each file, cuts on the even ones and swaps on the odd ones. Empty
            // files are skipped because they have no byte to swap.
            for (var n = 0; n < 6 && bytes.Length > 0; n++)
            {
                // Cut at a random byte (inside a character too), or a byte swapped for a syntax character.
                var copy = (byte[])bytes.Clone();
                var at = random.Next(copy.Length);
                // For a cut the array keeps its full size and only the length shrinks, so a parser
                // that reads past the length it was given would still find the old bytes. For a
                // swap the whole array counts.
                var length = n % 2 == 0 ? at : copy.Length;
                // The text holds exactly 17 characters, all ASCII, so each fits in one byte. The
                // 17 must change along with the text.
                if (n % 2 == 1)
                    copy[at] = (byte)"[]{}:-#|>'\"\n\t&*!,"[random.Next(17)];
                try
                {
                    // Reading without an error is fine too, since many cuts and swaps leave valid
                    // YAML. A syntax error with a line below 1 isn't caught by the filter and is
                    // counted as a problem, like any other exception.
                    YamlParser.Parse(copy, length);
                }
                catch (YamlSyntaxException e) when (e.Line >= 1)
                {
                }
                catch (Exception e)
                {
                    problems.Add($"{Path.GetRelativePath(root, file)} ({(n % 2 == 0 ? "cut" : "changed")} at byte {at}): {e.GetType().Name}: {e.Message}");
                }
            }
        }
        Assert.True(problems.Count == 0, string.Join("\n", problems.Take(20)));
    }

    /// <summary>
    /// Each string is a test case of its own, and the first two hold no document at all. Forms the
    /// parser refuses on purpose but the library accepts, such as tags, belong in the malformed
    /// cases below, because Difference would report them.
    /// </summary>
    public static TheoryData<string> Forms => new()
    {
        "",
        "# only a comment\n\n",
        "a: 1\nb:\n  c: [1, 2.5, -3]\n  d: { e: f, g: \"h i\" }\n",
        "list:\n- a\n- b\nafter: 1\n",
        "list:\n  - - 1\n    - 2\n  - name: x\n    layer: 8\n  -\n  - ~\n",
        "empty:\nnull: null\nquoted: ''\nlast:",
        "text: one\n  two\n\n  three\nnext: 1\n",
        "- a long\n  plain text\n- b\n",
        "q: \"tab\\there \\\"quoted\\\" \\u00e9 \\x41 \\\\ end\"\ns: 'it''s'\n",
        "q: \"folded\n  over\n\n  lines\"\ns: 'single\n  folded'\n",
        "notes: |\n  C5 . E5\n  G5 -\n\nnext: 1\n",
        "keep: |+\n  a\n\n\nstrip: |-\n  b\n\nclip: |\n  c\n",
        "indented: |\n    deeper\n  base\n",
        "folded: >\n  one\n  two\n\n  three\n    more\n  four\n",
        "last: |\n  no break at the end",
        "long: |\n" + string.Concat(Enumerable.Repeat("  a line of a long block text, longer than a parse keeps for the next file\n", 80)) + "next: [1]\n",
        "flow: [\n  a, b,   # a comment\n  { c: d,\n    e: [f] },\n]\n",
        "flow: { a: , b }\n",
        "urls: [http://x.y/z, a:b]\n",
        "text: a # comment\nhash: a#b\n",
        "\"quoted key\": 1\n'other': 2\n",
        "crlf: 1\r\nnext:\r\n  - a\r\n",
        "---\na: 1\n...\n",
        "anchored: &x [1, 2]\n",
        "top level text\n",
        "- 1\n- [2]\n",
        "colour: \"#FF8800\"\nnegative: -1\ndash: -\n",
        "outline: [[0, 1], [1, 0], [0, 1], [a, a]]\nm: {a: a, b: 1, c: 1, 1: b}\nnext: [1, 1]\n",
        "name: \"Ünïcødé ✓ 漢字\"\nplain: 漢字 and a very long plain text of many words\nflow: [ñ, 漢字, 'é''s']\nblock: |\n  ñ 漢字 line\n  two\nlong: \"a quoted text that is longer than the shared ones, 漢字 and \\u00e9\"\n",
    };

    [Theory]
    [MemberData(nameof(Forms))]
    public void A_form_reads_as_a_full_yaml_library_reads_it(string yaml) => Assert.Null(Difference(yaml));

    /// <summary>
    /// Each row gives the text, the line the error must name and a part of its message. An empty
    /// part is contained in any message, so those rows check only the line.
    /// </summary>
    [Theory]
    [InlineData("a: [1, 2\n", 1, "not closed")]
    [InlineData("a: {b: 1\nc: 2\n", 2, "expected ',' or '}'")]
    [InlineData("a: 1\na: 2\n", 2, "duplicate key 'a'")]
    [InlineData("m: {a: 1, a: 2}\n", 1, "duplicate key 'a'")]
    [InlineData("a:\n\t- 1\n", 2, "tabs")]
    [InlineData("a: 1\n  b: 2\n", 2, "")]
    [InlineData("a: b: c\n", 1, "key")]
    [InlineData("a: - 1\n", 1, "list")]
    [InlineData("a: \"open\nb: 1\n", 1, "not closed")]
    [InlineData("a: 1\n---\nb: 2\n", 2, "one document per file")]
    [InlineData("a: !tag 1\n", 1, "tags")]
    [InlineData("a:\n  - 1\n  b: 2\n", 3, "")]
    [InlineData("a: [1] x\n", 1, "after the value")]
    [InlineData("a: \"\\q\"\n", 1, "escape")]
    [InlineData("- 1\nb: 2\n", 2, "")]
    public void A_malformed_file_fails_at_its_line(string yaml, int line, string message)
    {
        var e = Assert.Throws<YamlSyntaxException>(() => YamlParser.Parse(yaml));
        Assert.Equal(line, e.Line);
        Assert.Contains(message, e.Message, StringComparison.Ordinal);
    }

    /// <summary>Where the two readings first differ, or null when they agree (a file the library refuses must be refused too).</summary>
    private static string? Difference(string yaml)
    {
        // The library goes first, because whether it accepts the text decides what is asked of our
        // parser.
        var stream = new YamlStream();
        try
        {
            stream.Load(new StringReader(yaml));
        }
        catch (YamlException e)
        {
            try
            {
                YamlParser.Parse(yaml);
                return $"the library refuses it ({e.Message}) but it was read";
            }
            catch (YamlSyntaxException)
            {
                // Both refusing counts as agreement. Their messages and lines aren't compared.
                return null;
            }
        }
        YamlValue? ours;
        try
        {
            ours = YamlParser.Parse(yaml);
        }
        catch (YamlSyntaxException e)
        {
            return $"refused at line {e.Line}: {e.Message}";
        }
        // An empty text or one with only comments gives the library no documents, and the parser
        // must then return null.
        if (stream.Documents.Count == 0)
            return ours is null ? null : "read a value from an empty file";
        if (ours is null)
            return "read nothing";
        // Only the first document is compared. The parser takes one document per file and refuses
        // a second, which would already have been returned above as a difference.
        return Compare(stream.Documents[0].RootNode, ours, "root");
    }

    /// <summary>
    /// Calls itself for items, keys and values, and extends the path in at on the way, so a
    /// mismatch deep down reads like root.list[2].name.
    /// </summary>
    private static string? Compare(YamlNode theirs, YamlValue ours, string at)
    {
        // Lines are checked before anything else and for each node, because the content errors
        // built on these values quote them.
        if (theirs.Start.Line != ours.Line)
            return $"{at}: line {ours.Line}, the library's {theirs.Start.Line}";
        switch (theirs, ours)
        {
            case (YamlScalarNode s, YamlScalar o):
                // The library may give null for an empty value where the parser gives an empty
                // string, and the two are treated as the same.
                if ((s.Value ?? "") != o.Value)
                    return $"{at} (line {o.Line}): '{o.Value}', the library's '{s.Value}'";
                // Plain must match even when the text does: quoted "1" and bare 1 have the same
                // value but not the same meaning.
                if ((s.Style is ScalarStyle.Plain or ScalarStyle.Any) != o.IsPlain)
                    return $"{at} (line {o.Line}): plain {o.IsPlain}, the library's style {s.Style}";
                return null;
            case (YamlSequenceNode s, YamlList o):
                // The counts are compared first, so the loop below can index both lists without
                // running past the end.
                if (s.Children.Count != o.Children.Length)
                    return $"{at} (line {o.Line}): {o.Children.Length} items, the library's {s.Children.Count}";
                for (var i = 0; i < o.Children.Length; i++)
                    if (Compare(s.Children[i], o.Children[i], $"{at}[{i}]") is { } d)
                        return d;
                return null;
            case (YamlMappingNode s, YamlMapping o):
                if (s.Children.Count != o.Children.Length)
                    return $"{at} (line {o.Line}): {o.Children.Length} keys, the library's {s.Children.Count}";
                var i2 = 0;
                // Pairs are matched by position and not looked up by key, so the parser must also
                // keep the keys in the order they were written.
                foreach (var (key, value) in s.Children)
                {
                    var (ourKey, ourValue) = o.Children[i2++];
                    if (Compare(key, ourKey, $"{at} key") is { } k)
                        return k;
                    if (Compare(value, ourValue, $"{at}.{ourKey.Value}") is { } v)
                        return v;
                }
                return null;
            // Reached when the two disagree on the kind of node, say a scalar against a list.
            default:
                return $"{at} (line {ours.Line}): {ours.GetType().Name}, the library's {theirs.GetType().Name}";
        }
    }
}
