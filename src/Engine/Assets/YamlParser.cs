using System.Collections.Concurrent;
using System.Runtime.InteropServices;
using System.Text;

namespace Korvane.Engine;

/// <summary>
/// Parses the YAML that content is written in, straight from the file's UTF-8 bytes into <see cref="YamlValue"/>s:
/// block and flow mappings and lists, plain, quoted and block (| and >) texts, comments. The start
/// reads over a thousand files, so nothing is made per token: a node is one object, a key's text is
/// shared by every file, and a text without escapes is cut from the file once. Left out as content
/// needs none of them: aliases (a few lines of them can stand for millions of nodes), tags, explicit
/// keys, directives and more than one document; nesting deeper than <see cref="MaxDepth"/> fails.
/// </summary>
internal sealed class YamlParser
{
    public const int MaxDepth = 64;

    // Keys are names from a small set: every file shares one string for each.
    private static readonly ConcurrentDictionary<string, string> Names = new(StringComparer.Ordinal);
    private static readonly ConcurrentDictionary<string, string>.AlternateLookup<ReadOnlySpan<char>> NamesBySpan =
        Names.GetAlternateLookup<ReadOnlySpan<char>>();

    private readonly Utf8 _s;
    private int _pos;
    private int _line = 1;
    private int _lineStart;
    private int _depth;

    // Short texts (numbers, names, true and false) repeat across files: each is kept once. Bounded,
    // so content that keeps changing can't grow it without end.
    private const int SharedValueLength = 16;
    private const int SharedValueCount = 50_000;
    private static readonly ConcurrentDictionary<string, string> Values = new(StringComparer.Ordinal);
    private static int s_valueCount;
    private static readonly ConcurrentDictionary<string, string>.AlternateLookup<ReadOnlySpan<char>> ValuesBySpan =
        Values.GetAlternateLookup<ReadOnlySpan<char>>();

    // Children of the collections being read, all levels on one stack; each node takes an exact array.
    // Kept by the thread for its next file.
    [ThreadStatic]
    private static Scratch? t_scratch;

    /// <summary>Lets go of this thread's scratch: a worker that read a few files once keeps no room for them.</summary>
    internal static void ReleaseThreadScratch() => t_scratch = null;

    private sealed class Scratch
    {
        public readonly List<YamlValue> Items = [];
        public readonly List<KeyValuePair<YamlScalar, YamlValue>> Pairs = [];
        public readonly StringBuilder Text = new();
        public readonly Dictionary<string, YamlScalar> LineValues = new(StringComparer.Ordinal);
    }

    private readonly List<YamlValue> _items;
    private readonly List<KeyValuePair<YamlScalar, YamlValue>> _pairs;
    private readonly StringBuilder _text;
    private readonly Dictionary<string, YamlScalar> _lineValues;
    private int _lineValuesLine;

    private YamlParser(Utf8 text, Scratch scratch)
    {
        _s = text;
        _items = scratch.Items;
        _pairs = scratch.Pairs;
        _text = scratch.Text;
        _lineValues = scratch.LineValues;
    }

    /// <summary>The text's root value, or null when it holds none (empty, or only comments).</summary>
    public static YamlValue? Parse(string text)
    {
        var bytes = Encoding.UTF8.GetBytes(text);
        return Parse(bytes, bytes.Length);
    }

    /// <summary>The root value of a file's first <paramref name="length"/> bytes of UTF-8 (a byte order mark is skipped).</summary>
    public static YamlValue? Parse(byte[] bytes, int length)
    {
        var start = bytes.AsSpan(0, length).StartsWith("\uFEFF"u8) ? 3 : 0;
        if (bytes.AsSpan(start, length - start).Contains((byte)'\r'))
        {
            // Windows line ends: parsed as plain breaks, from a copy without their returns.
            var copy = new List<byte>(length);
            for (var i = start; i < length; i++)
                if (bytes[i] != '\r' || i + 1 >= length || bytes[i + 1] != '\n')
                    copy.Add(bytes[i]);
            bytes = [.. copy];
            (start, length) = (0, bytes.Length);
        }
        var scratch = t_scratch ?? new Scratch();
        t_scratch = null;
        try
        {
            return new YamlParser(new Utf8(bytes, start, length), scratch).Document();
        }
        finally
        {
            scratch.Items.Clear();
            scratch.Pairs.Clear();
            scratch.Text.Clear();
            scratch.LineValues.Clear();
            // A file's long text is not worth keeping for the next.
            if (scratch.Text.Capacity > 4096)
                scratch.Text.Capacity = 4096;
            t_scratch = scratch;
        }
    }

    private char Cur => _pos < _s.Length ? _s[_pos] : '\0';

    private char At(int offset) => _pos + offset < _s.Length ? _s[_pos + offset] : '\0';

    private int Column => _pos - _lineStart;

    private bool AtEnd => _pos >= _s.Length;

    private static bool IsBreakOrEnd(char c) => c is '\n' or '\r' or '\0';

    private static bool IsBlank(char c) => c is ' ' or '\t' or '\n' or '\r' or '\0';

    private YamlSyntaxException Fail(string message) => new(_line, message);

    /// <summary>The character at the cursor, for a message.</summary>
    private string Shown() =>
        AtEnd ? "the end" : System.Text.Rune.DecodeFromUtf8(_s.Bytes(_pos, Math.Min(4, _s.Length - _pos)), out var rune, out _) == System.Buffers.OperationStatus.Done ? rune.ToString() : "?";

    /// <summary>
    /// The file's bytes, read as characters: content's syntax is all ASCII, and no byte of a longer
    /// UTF-8 character is one, so only the texts cut out are decoded.
    /// </summary>
    private readonly struct Utf8(byte[] bytes, int start, int end)
    {
        public int Start => start;

        public int Length => end;

        public char this[int i] => (char)bytes[i];

        public ReadOnlySpan<byte> Bytes(int at, int count) => bytes.AsSpan(at, count);

        public int IndexOf(char c, int from)
        {
            var i = bytes.AsSpan(from, end - from).IndexOf((byte)c);
            return i < 0 ? -1 : from + i;
        }

        public bool Has(int at, ReadOnlySpan<byte> text) => at + text.Length <= end && bytes.AsSpan(at, text.Length).SequenceEqual(text);
    }

    private YamlValue? Document()
    {
        _pos = _lineStart = _s.Start;
        if (!SkipToContent())
            return null;
        if (Cur == '%')
            throw Fail("directives (%) are not used in content");
        if (AtMarker("---"u8))
        {
            _pos += 3;
            SkipSpaces();
            if (AtLineEnd() && !SkipToContent())
                return null;
        }
        var root = Node(-1, compact: true);
        if (SkipToContent())
        {
            if (AtMarker("..."u8))
            {
                _pos += 3;
                if (!SkipToContent())
                    return root;
            }
            if (AtMarker("---"u8))
                throw Fail("one document per file");
            throw Fail($"unexpected '{Shown()}': the file's value ended above (is it indented as the lines before it?)");
        }
        return root;
    }

    private bool AtMarker(ReadOnlySpan<byte> marker) => Column == 0 && _s.Has(_pos, marker) && IsBlank(At(3));

    // ---- lines ----

    private void SkipSpaces()
    {
        while (Cur is ' ' or '\t')
            _pos++;
    }

    /// <summary>At a line's end or a comment (after spaces).</summary>
    private bool AtLineEnd() => IsBreakOrEnd(Cur) || (Cur == '#' && (_pos == _lineStart || _s[_pos - 1] is ' ' or '\t'));

    private void NextLine()
    {
        var end = _s.IndexOf('\n', _pos);
        if (end < 0)
        {
            _pos = _s.Length;
            return;
        }
        _pos = end + 1;
        _line++;
        _lineStart = _pos;
    }

    /// <summary>Past spaces, comments and empty lines to the next content; false at the file's end.</summary>
    private bool SkipToContent()
    {
        while (true)
        {
            SkipSpaces();
            if (AtEnd)
                return false;
            if (AtLineEnd())
            {
                NextLine();
                continue;
            }
            // Indentation is spaces: a tab in it would read differently in every editor.
            var before = _s.Bytes(_lineStart, Column);
            if (before.Contains((byte)'\t') && !before.ContainsAnyExcept((byte)' ', (byte)'\t'))
                throw Fail("indent with spaces, not tabs");
            return true;
        }
    }

    /// <summary>Only spaces or a comment may follow a value on its line.</summary>
    private void EndOfValue()
    {
        SkipSpaces();
        if (!AtLineEnd())
            throw Fail(Cur == ':' ? "keys are names: a list or mapping can't be one" : $"unexpected '{Shown()}' after the value");
    }

    private void Enter()
    {
        if (++_depth > MaxDepth)
            throw Fail($"nested deeper than {MaxDepth} levels");
    }

    // ---- block context ----

    /// <summary>
    /// The value at the cursor. <paramref name="parent"/> is the indentation of the collection it is
    /// in (its text's next lines must be deeper); <paramref name="compact"/> allows a list or a mapping
    /// to start here (at a line's start, or after "- ").
    /// </summary>
    private YamlValue Node(int parent, bool compact)
    {
        switch (Cur)
        {
            case '[':
            case '{':
                var flow = FlowNode();
                EndOfValue();
                return flow;
            case '|':
            case '>':
                return BlockText(parent);
            case '*':
                throw AliasError();
            case '!':
                throw Fail("tags (!) are not used in content");
            case '&':
                SkipAnchor();
                if (AtLineEnd())
                    return ValueBelow(parent, _line, sequenceAtParent: false);
                return Node(parent, compact);
            case '?' when IsBlank(At(1)):
                throw Fail("explicit keys (?) are not used in content");
            case '-' when IsBlank(At(1)):
                if (!compact)
                    throw Fail("a list can't start on its key's line");
                return BlockList(Column);
        }
        if (IsKeyAhead())
        {
            if (!compact)
                throw Fail("a key can't follow a key on the same line");
            return BlockMapping(Column);
        }
        if (Cur is '"' or '\'')
        {
            var quoted = QuotedText();
            EndOfValue();
            return quoted;
        }
        return PlainText(parent);
    }

    /// <summary>The value of a key or list item that is written on the lines below it (or is empty).</summary>
    private YamlValue ValueBelow(int parent, int line, bool sequenceAtParent)
    {
        if (!SkipToContent() || AtMarker("---"u8) || AtMarker("..."u8))
            return Empty(line);
        if (Column > parent)
            return Node(parent, compact: true);
        // A mapping's list may stand at the mapping's own indentation.
        if (sequenceAtParent && Column == parent && Cur == '-' && IsBlank(At(1)))
            return BlockList(Column);
        return Empty(line);
    }

    private static YamlScalar Empty(int line) => new("", true, line);

    private YamlMapping BlockMapping(int indent)
    {
        Enter();
        var line = _line;
        var start = _pairs.Count;
        while (true)
        {
            var key = Key();
            for (var i = start; i < _pairs.Count; i++)
                if (string.Equals(_pairs[i].Key.Value, key.Value, StringComparison.Ordinal))
                    throw new YamlSyntaxException(key.Line, $"duplicate key '{key.Value}'");
            // Key() leaves the cursor past the colon.
            SkipSpaces();
            var value = AtLineEnd() ? ValueBelow(indent, key.Line, sequenceAtParent: true) : Node(indent, compact: false);
            _pairs.Add(new(key, value));
            if (!SkipToContent() || Column < indent || AtMarker("---"u8) || AtMarker("..."u8))
                break;
            if (Column > indent)
                throw Fail("bad indentation: deeper than the keys before it");
            if (!IsKeyAhead())
                throw Fail(Cur == '-' && IsBlank(At(1)) ? "a list item where a key was expected" : "expected a key");
        }
        var children = CollectionsMarshal.AsSpan(_pairs)[start..].ToArray();
        _pairs.RemoveRange(start, _pairs.Count - start);
        _depth--;
        return new YamlMapping(children, line);
    }

    private YamlList BlockList(int indent)
    {
        Enter();
        var line = _line;
        var start = _items.Count;
        while (true)
        {
            var itemLine = _line;
            _pos++;
            SkipSpaces();
            _items.Add(AtLineEnd() ? ValueBelow(indent, itemLine, sequenceAtParent: false) : Node(indent, compact: true));
            if (!SkipToContent() || Column < indent || AtMarker("---"u8) || AtMarker("..."u8))
                break;
            if (Column > indent)
                throw Fail("bad indentation: deeper than the list's items");
            // A key at the list's indentation ends a list that a mapping holds at its own.
            if (Cur != '-' || !IsBlank(At(1)))
                break;
        }
        var children = CollectionsMarshal.AsSpan(_items)[start..].ToArray();
        _items.RemoveRange(start, _items.Count - start);
        _depth--;
        return new YamlList(children, line);
    }

    /// <summary>Whether the line from the cursor is a key: a plain or quoted text then ": " (or a colon ending the line).</summary>
    private bool IsKeyAhead()
    {
        var i = _pos;
        if (Cur is '"' or '\'')
        {
            var quote = Cur;
            i++;
            while (i < _s.Length && _s[i] != '\n')
            {
                if (quote == '"' && _s[i] == '\\')
                    i += 2;
                else if (_s[i] == quote)
                {
                    if (quote == '\'' && i + 1 < _s.Length && _s[i + 1] == '\'')
                        i += 2;
                    else
                        break;
                }
                else
                    i++;
            }
            if (i >= _s.Length || _s[i] != quote)
                return false;
            i++;
            while (i < _s.Length && _s[i] is ' ' or '\t')
                i++;
            return i < _s.Length && _s[i] == ':' && IsBlank(i + 1 < _s.Length ? _s[i + 1] : '\0');
        }
        if (!CanStartPlain())
            return false;
        for (; i < _s.Length && _s[i] != '\n'; i++)
        {
            var c = _s[i];
            if (c == ':' && IsBlank(i + 1 < _s.Length ? _s[i + 1] : '\0'))
                return true;
            if (c == '#' && i > _pos && _s[i - 1] is ' ' or '\t')
                return false;
        }
        return false;
    }

    /// <summary>A key of a block mapping; the cursor ends past its colon.</summary>
    private YamlScalar Key()
    {
        var line = _line;
        if (Cur is '"' or '\'')
        {
            var quoted = QuotedText();
            SkipSpaces();
            _pos++;
            return new YamlScalar(Share(quoted.Value), false, line);
        }
        var start = _pos;
        while (!(Cur == ':' && IsBlank(At(1))))
            _pos++;
        var name = Share(_s.Bytes(start, _pos - start).TrimEnd(" \t"u8));
        _pos++;
        return new YamlScalar(name, true, line);
    }

    private const int SharedNameLength = 48;

    private static string Share(ReadOnlySpan<byte> utf8)
    {
        // Long or odd keys (dictionary entries of data) are not worth keeping for every file.
        if (utf8.Length > SharedNameLength)
            return Encoding.UTF8.GetString(utf8);
        Span<char> buffer = stackalloc char[SharedNameLength];
        var name = buffer[..Encoding.UTF8.GetChars(utf8, buffer)];
        if (NamesBySpan.TryGetValue(name, out var shared))
            return shared;
        var made = name.ToString();
        return Names.GetOrAdd(made, made);
    }

    private static string Share(string name) => name.Length > SharedNameLength ? name : Names.GetOrAdd(name, name);

    private bool CanStartPlain()
    {
        var c = Cur;
        if (c is '-' or '?' or ':')
            return !IsBlank(At(1));
        return !(IsBlank(c) || c is ',' or '[' or ']' or '{' or '}' or '#' or '&' or '*' or '!' or '|' or '>' or '\'' or '"' or '%' or '@' or '`');
    }

    /// <summary>
    /// A plain text in a block: to the line's end or a comment, folded with the following lines that
    /// are deeper than <paramref name="parent"/> (one break a space, each empty line a break).
    /// </summary>
    private YamlScalar PlainText(int parent)
    {
        if (!CanStartPlain())
            throw Fail($"a value can't start with '{Shown()}'");
        var line = _line;
        var first = PlainSegment();
        if (!ContinuesBelow(parent, out var resume))
            return new YamlScalar(first, true, line);
        var text = Text();
        text.Append(first);
        while (ContinuesBelow(parent, out resume))
        {
            var breaks = 0;
            // Count the line breaks up to the continuing line.
            while (_pos < resume.Pos)
            {
                if (_s[_pos] == '\n')
                {
                    breaks++;
                    _line++;
                    _lineStart = _pos + 1;
                }
                _pos++;
            }
            if (breaks == 1)
                text.Append(' ');
            else
                text.Append('\n', breaks - 1);
            if (IsKeyAhead())
                throw Fail("a key can't follow here: is the text above it indented too deep?");
            text.Append(PlainSegment());
        }
        return new YamlScalar(text.ToString(), true, line);
    }

    private readonly record struct Resume(int Pos);

    /// <summary>Whether a plain text goes on below the cursor (at its line's end): the next content line is deeper than the parent and not a comment.</summary>
    private bool ContinuesBelow(int parent, out Resume resume)
    {
        resume = default;
        var i = _pos;
        while (i < _s.Length && _s[i] is ' ' or '\t')
            i++;
        if (i < _s.Length && _s[i] == '#')
            return false;
        while (i < _s.Length)
        {
            if (_s[i] != '\n')
                return false;
            var lineStart = ++i;
            while (i < _s.Length && _s[i] == ' ')
                i++;
            if (i >= _s.Length)
                return false;
            if (_s[i] is '\n')
                continue;
            if (_s[i] == '\t')
            {
                while (i < _s.Length && _s[i] is ' ' or '\t')
                    i++;
                if (i >= _s.Length || _s[i] == '\n')
                    continue;
            }
            if (_s[i] == '#' || i - lineStart <= parent)
                return false;
            if (i - lineStart == 0 && (_s.Has(i, "---"u8) || _s.Has(i, "..."u8)))
                return false;
            resume = new Resume(i);
            return true;
        }
        return false;
    }

    /// <summary>One line's piece of a plain text in a block, trimmed; the cursor stops at the line's end or its comment.</summary>
    private string PlainSegment()
    {
        var start = _pos;
        var end = _pos;
        while (!AtEnd && _s[_pos] != '\n')
        {
            var c = _s[_pos];
            if (c == ':' && IsBlank(At(1)))
                throw Fail("a key can't follow a key on the same line");
            if (c == '#' && _s[_pos - 1] is ' ' or '\t')
                break;
            _pos++;
            if (c is not (' ' or '\t'))
                end = _pos;
        }
        return Cut(_s.Bytes(start, end - start));
    }

    private StringBuilder Text() => _text.Clear();

    // A shape's outline goes out and back on one line, repeating its numbers: one node for each
    // value a line holds (nodes are only read, and a message names the same line for both).
    private YamlScalar LineValue(string text, int line)
    {
        if (text.Length > SharedValueLength)
            return new YamlScalar(text, true, line);
        if (line != _lineValuesLine)
        {
            _lineValues.Clear();
            _lineValuesLine = line;
        }
        ref var node = ref CollectionsMarshal.GetValueRefOrAddDefault(_lineValues, text, out _);
        return node ??= new YamlScalar(text, true, line);
    }

    /// <summary>A text cut from the file: a short one shared with every file that has it.</summary>
    private static string Cut(ReadOnlySpan<byte> utf8)
    {
        if (utf8.Length > SharedValueLength)
            return Encoding.UTF8.GetString(utf8);
        Span<char> buffer = stackalloc char[SharedValueLength];
        var text = buffer[..Encoding.UTF8.GetChars(utf8, buffer)];
        if (ValuesBySpan.TryGetValue(text, out var found))
            return found;
        var made = text.ToString();
        // The table's own count locks every part of it: a count of our own is kept instead.
        if (Volatile.Read(ref s_valueCount) >= SharedValueCount)
            return made;
        var shared = Values.GetOrAdd(made, made);
        if (ReferenceEquals(shared, made))
            Interlocked.Increment(ref s_valueCount);
        return shared;
    }

    // ---- block texts ----

    /// <summary>A | (lines kept) or > (lines folded) text: its lines are those deeper than <paramref name="parent"/>.</summary>
    private YamlScalar BlockText(int parent)
    {
        var line = _line;
        var literal = Cur == '|';
        _pos++;
        var chomp = ' ';
        var explicitIndent = 0;
        for (var n = 0; n < 2; n++)
        {
            if (Cur is '+' or '-' && chomp == ' ')
                chomp = _s[_pos++];
            else if (Cur is >= '1' and <= '9' && explicitIndent == 0)
                explicitIndent = _s[_pos++] - '0';
        }
        if (!IsBlank(Cur) && Cur != '#')
            throw Fail($"unexpected '{Shown()}' after the block text's indicator");
        SkipSpaces();
        if (!AtLineEnd())
            throw Fail($"unexpected '{Shown()}' after the block text's indicator");
        NextLine();

        var indent = explicitIndent > 0 ? Math.Max(parent, 0) + explicitIndent : -1;
        var text = Text();
        var pendingBreaks = 0; // empty lines not yet written
        var hasText = false;
        var lastWasMoreIndented = false;
        while (!AtEnd)
        {
            var spaces = 0;
            while (_pos + spaces < _s.Length && _s[_pos + spaces] == ' ')
                spaces++;
            var afterSpaces = _pos + spaces;
            var emptyLine = afterSpaces >= _s.Length || _s[afterSpaces] == '\n';
            if (emptyLine && (indent < 0 || spaces <= indent))
            {
                pendingBreaks++;
                NextLine();
                continue;
            }
            if (indent < 0)
            {
                if (spaces <= parent)
                    break;
                indent = spaces;
            }
            if (spaces < indent)
                break;
            if (_lineStart == _pos && spaces == 0 && (AtMarker("---"u8) || AtMarker("..."u8)))
                break;
            var end = _s.IndexOf('\n', _pos);
            if (end < 0)
                end = _s.Length;
            var content = _s.Bytes(_pos + indent, end - _pos - indent);
            var moreIndented = content.Length > 0 && content[0] is (byte)' ' or (byte)'\t';
            if (hasText)
            {
                if (literal || moreIndented || lastWasMoreIndented)
                    text.Append('\n', pendingBreaks + 1);
                else if (pendingBreaks == 0)
                    text.Append(' ');
                else
                    text.Append('\n', pendingBreaks);
            }
            else
            {
                text.Append('\n', pendingBreaks);
            }
            Append(text, content);
            hasText = true;
            pendingBreaks = 0;
            lastWasMoreIndented = moreIndented;
            NextLine();
            if (end == _s.Length)
            {
                // The last line has no break of its own.
                pendingBreaks = -1;
                break;
            }
        }
        var trailing = pendingBreaks < 0 ? 0 : pendingBreaks + (hasText ? 1 : 0);
        if (hasText || chomp == '+')
        {
            if (chomp == '+')
                text.Append('\n', trailing);
            else if (chomp != '-' && hasText && trailing > 0)
                text.Append('\n');
        }
        return new YamlScalar(text.ToString(), false, line);
    }

    // ---- flow context ----

    private YamlValue FlowNode()
    {
        switch (Cur)
        {
            case '[':
                return FlowList();
            case '{':
                return FlowMapping();
            case '"':
            case '\'':
                return QuotedText();
            case '*':
                throw AliasError();
            case '!':
                throw Fail("tags (!) are not used in content");
            case '&':
                SkipAnchor();
                SkipFlowSpace();
                return FlowNode();
            default:
                return FlowPlainText();
        }
    }

    /// <summary>Past spaces, line breaks and comments inside brackets.</summary>
    private void SkipFlowSpace()
    {
        while (!AtEnd)
        {
            var c = _s[_pos];
            if (c is ' ' or '\t')
                _pos++;
            else if (c == '\n')
                NextLine();
            else if (c == '#' && (_pos == _lineStart || _s[_pos - 1] is ' ' or '\t' or '\n'))
            {
                var end = _s.IndexOf('\n', _pos);
                _pos = end < 0 ? _s.Length : end;
            }
            else
                return;
        }
    }

    private YamlList FlowList()
    {
        Enter();
        var line = _line;
        var start = _items.Count;
        _pos++;
        while (true)
        {
            SkipFlowSpace();
            if (AtEnd)
                throw new YamlSyntaxException(line, "this list's '[' is not closed with ']'");
            if (Cur == ']')
                break;
            var item = FlowNode();
            SkipFlowSpace();
            if (Cur == ':')
                throw Fail("a mapping in a list is written {key: value}");
            _items.Add(item);
            if (Cur == ',')
            {
                _pos++;
                continue;
            }
            if (Cur == ']')
                break;
            throw AtEnd ? new YamlSyntaxException(line, "this list's '[' is not closed with ']'") : Fail($"expected ',' or ']' in a list, got '{Shown()}'");
        }
        _pos++;
        var children = CollectionsMarshal.AsSpan(_items)[start..].ToArray();
        _items.RemoveRange(start, _items.Count - start);
        _depth--;
        return new YamlList(children, line);
    }

    private YamlMapping FlowMapping()
    {
        Enter();
        var line = _line;
        var start = _pairs.Count;
        _pos++;
        while (true)
        {
            SkipFlowSpace();
            if (AtEnd)
                throw new YamlSyntaxException(line, "this mapping's '{' is not closed with '}'");
            if (Cur == '}')
                break;
            var keyLine = _line;
            if (FlowNode() is not YamlScalar keyText)
                throw new YamlSyntaxException(keyLine, "keys are names, got a list or a mapping");
            // The key as read, when its text is the shared name already.
            var name = Share(keyText.Value);
            var key = ReferenceEquals(name, keyText.Value) ? keyText : new YamlScalar(name, keyText.IsPlain, keyText.Line);
            for (var i = start; i < _pairs.Count; i++)
                if (string.Equals(_pairs[i].Key.Value, key.Value, StringComparison.Ordinal))
                    throw new YamlSyntaxException(key.Line, $"duplicate key '{key.Value}'");
            SkipFlowSpace();
            YamlValue value;
            if (Cur == ':')
            {
                _pos++;
                SkipFlowSpace();
                value = Cur is ',' or '}' ? Empty(_line) : FlowNode();
                SkipFlowSpace();
            }
            else
            {
                value = Empty(key.Line);
            }
            _pairs.Add(new(key, value));
            if (Cur == ',')
            {
                _pos++;
                continue;
            }
            if (Cur == '}')
                break;
            throw AtEnd ? new YamlSyntaxException(line, "this mapping's '{' is not closed with '}'") : Fail($"expected ',' or '}}' in a mapping, got '{Shown()}'");
        }
        _pos++;
        var children = CollectionsMarshal.AsSpan(_pairs)[start..].ToArray();
        _pairs.RemoveRange(start, _pairs.Count - start);
        _depth--;
        return new YamlMapping(children, line);
    }

    /// <summary>A plain text inside brackets: up to a comma, a bracket, ": " or a comment, over line breaks folded.</summary>
    private YamlScalar FlowPlainText()
    {
        if (!CanStartPlain())
            throw Fail($"a value can't start with '{Shown()}'");
        var line = _line;
        StringBuilder? text = null;
        while (true)
        {
            var start = _pos;
            var end = _pos;
            while (!AtEnd)
            {
                var c = _s[_pos];
                if (c is ',' or '[' or ']' or '{' or '}' or '\n')
                    break;
                if (c == ':' && (IsBlank(At(1)) || At(1) is ',' or '[' or ']' or '{' or '}'))
                    break;
                if (c == '#' && _s[_pos - 1] is ' ' or '\t')
                    break;
                _pos++;
                if (c is not (' ' or '\t'))
                    end = _pos;
            }
            var piece = _s.Bytes(start, end - start);
            if (Cur != '\n')
            {
                if (text is null)
                    return LineValue(Cut(piece), line);
                Append(text, piece);
                return new YamlScalar(text.ToString(), true, line);
            }
            // A line break: the text goes on if the next content is more of it.
            var save = (_pos, _line, _lineStart);
            var breaks = 0;
            while (Cur == '\n' || (Cur is ' ' or '\t' && breaks > 0))
            {
                if (Cur == '\n')
                {
                    breaks++;
                    NextLine();
                }
                else
                    _pos++;
            }
            if (AtEnd || Cur is ',' or '[' or ']' or '{' or '}' or '#' || (Cur == ':' && IsBlank(At(1))))
            {
                (_pos, _line, _lineStart) = save;
                if (text is null)
                    return LineValue(Cut(piece), line);
                Append(text, piece);
                return new YamlScalar(text.ToString(), true, line);
            }
            text ??= Text();
            Append(text, piece);
            if (breaks == 1)
                text.Append(' ');
            else
                text.Append('\n', breaks - 1);
        }
    }

    // ---- quoted texts ----

    /// <summary>A "double" (with \ escapes) or 'single' (with '' for a quote) quoted text, folded over line breaks.</summary>
    private YamlScalar QuotedText()
    {
        var line = _line;
        var quote = _s[_pos++];
        var start = _pos;
        // Most quoted texts are one line with no escapes: cut straight from the file.
        for (var i = start; i < _s.Length; i++)
        {
            var c = _s[i];
            if (c == quote && !(quote == '\'' && i + 1 < _s.Length && _s[i + 1] == '\''))
            {
                _pos = i + 1;
                return new YamlScalar(Cut(_s.Bytes(start, i - start)), false, line);
            }
            if (c == '\n' || (c == '\\' && quote == '"') || c == '\'')
                break;
        }
        var text = Text();
        while (true)
        {
            if (AtEnd)
                throw new YamlSyntaxException(line, "a quoted text is not closed");
            var c = _s[_pos];
            if (c == quote)
            {
                if (quote == '\'' && At(1) == '\'')
                {
                    text.Append('\'');
                    _pos += 2;
                    continue;
                }
                _pos++;
                return new YamlScalar(text.ToString(), false, line);
            }
            if (c == '\\' && quote == '"')
            {
                Escape(text);
                continue;
            }
            if (c == '\n')
            {
                // Spaces before a break go; one break is a space, each further one a break.
                while (text.Length > 0 && text[^1] is ' ' or '\t')
                    text.Length--;
                var breaks = 0;
                while (Cur == '\n' || Cur is ' ' or '\t')
                {
                    if (Cur == '\n')
                    {
                        breaks++;
                        NextLine();
                    }
                    else
                        _pos++;
                }
                if (breaks == 1)
                    text.Append(' ');
                else
                    text.Append('\n', breaks - 1);
                continue;
            }
            // A run of plain characters, decoded at once (a character may be several bytes).
            var run = _pos;
            while (run < _s.Length && _s[run] is not ('\n' or '\\' or '\'' or '"'))
                run++;
            Append(text, _s.Bytes(_pos, Math.Max(run - _pos, 1)));
            _pos = Math.Max(run, _pos + 1);
        }
    }

    private static void Append(StringBuilder text, ReadOnlySpan<byte> utf8)
    {
        Span<char> buffer = stackalloc char[256];
        while (utf8.Length > 0)
        {
            // Whole characters only: a cut never falls inside one.
            var take = Math.Min(utf8.Length, buffer.Length);
            while (take < utf8.Length && (utf8[take] & 0xC0) == 0x80)
                take--;
            text.Append(buffer[..Encoding.UTF8.GetChars(utf8[..take], buffer)]);
            utf8 = utf8[take..];
        }
    }

    private void Escape(StringBuilder text)
    {
        var e = At(1);
        _pos += 2;
        switch (e)
        {
            case '0': text.Append('\0'); break;
            case 'a': text.Append('\a'); break;
            case 'b': text.Append('\b'); break;
            case 't' or '\t': text.Append('\t'); break;
            case 'n': text.Append('\n'); break;
            case 'v': text.Append('\v'); break;
            case 'f': text.Append('\f'); break;
            case 'r': text.Append('\r'); break;
            case 'e': text.Append('\x1b'); break;
            case ' ': text.Append(' '); break;
            case '"': text.Append('"'); break;
            case '/': text.Append('/'); break;
            case '\\': text.Append('\\'); break;
            case 'N': text.Append('\u0085'); break;
            case '_': text.Append('\u00a0'); break;
            case 'L': text.Append('\u2028'); break;
            case 'P': text.Append('\u2029'); break;
            case 'x': text.Append(HexChar(2)); break;
            case 'u': text.Append(HexChar(4)); break;
            case 'U':
                text.Append(char.ConvertFromUtf32(HexCode(8)));
                break;
            case '\n':
                // An escaped break joins the lines; the next line's indentation goes.
                _pos--;
                NextLine();
                SkipSpaces();
                break;
            default:
                throw Fail($"unknown escape '\\{e}' in a quoted text");
        }
    }

    private char HexChar(int digits) => (char)HexCode(digits);

    private int HexCode(int digits)
    {
        if (_pos + digits > _s.Length || !int.TryParse(_s.Bytes(_pos, digits), System.Globalization.NumberStyles.AllowHexSpecifier, null, out var code))
            throw Fail($"expected {digits} hexadecimal digits after the escape");
        _pos += digits;
        if (code > 0x10FFFF || (code is >= 0xD800 and <= 0xDFFF && digits == 8))
            throw Fail("the escape names no character");
        return code;
    }

    // ---- anchors ----

    private void SkipAnchor()
    {
        _pos++;
        while (!IsBlank(Cur) && Cur is not (',' or '[' or ']' or '{' or '}'))
            _pos++;
        SkipSpaces();
    }

    private YamlSyntaxException AliasError()
    {
        var start = ++_pos;
        while (!IsBlank(Cur) && Cur is not (',' or '[' or ']' or '{' or '}'))
            _pos++;
        return Fail($"aliases (*{Encoding.UTF8.GetString(_s.Bytes(start, _pos - start))}) are not allowed in content; write the value out");
    }
}
