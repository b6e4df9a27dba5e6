/*
 * Turns the text of an XML document into a tree of elements in a single forward pass. Parse
 * normalises the line ends, then drives a private reader whose one shared position moves past each
 * construct as it is recognised. ReadElement and ReadContent call each other for nested elements,
 * and text gathers in a buffer until the next tag, comment, instruction or CDATA section flushes
 * it into the element. The position has to stand on a construct's first character when its method
 * is called, and is left just behind it. LocalizationText walks the finished tree and logs a
 * FormatException instead of passing it on.
 */
using System.Globalization;
using System.Text;

/// <summary>
/// Reads the text table's XML into elements: attributes, text, the five named entities and character
/// references, CDATA, comments, processing instructions and the declaration. The framework's XML
/// library cost the process about 3 MB of resident code for this one 80 KB file. A document type is
/// refused (the table needs none), as is anything malformed, each with its line. Text between
/// elements that is only white space is dropped and line ends read as "\n", as the library's
/// document did.
/// </summary>
public static class TextTableXml
{
    /// <summary>
    /// Only the reader fills an element, through the internal methods; outside callers get a view
    /// they can read and search by name.
    /// </summary>
    public sealed class Element(string name)
    {
        /// <summary>
        /// Holds strings and Elements only, in document order. Append casts whatever is not a
        /// string to Element, so a third kind of content would fail there.
        /// </summary>
        private readonly List<object> _content = [];
        private readonly List<KeyValuePair<string, string>> _attributes = [];

        public string Name { get; } = name;

        /// <summary>
        /// Filters the content anew on each enumeration and yields direct children only, leaving
        /// the text between them out.
        /// </summary>
        public IEnumerable<Element> Children => _content.OfType<Element>();

        /// <summary>The attribute's value, or null without one.</summary>
        public string? Attribute(string name)
        {
            foreach (var (key, value) in _attributes)
                if (key == name)
                    return value;
            return null;
        }

        /// <summary>The text of this element and all inside it, in document order.</summary>
        public string InnerText
        {
            get
            {
                // An element holding one piece of text, as a plain table entry does, returns that
                // string without building a new one. An element without content falls through and
                // gives "".
                if (_content.Count == 1 && _content[0] is string only)
                    return only;
                var text = new StringBuilder();
                Append(text);
                return text.ToString();
            }
        }

        internal bool HasAttribute(string name) => Attribute(name) is not null;

        internal void Add(string name, string value) => _attributes.Add(new(name, value));

        internal void Add(object content) => _content.Add(content);

        /// <summary>
        /// Goes depth first into child elements with the same builder, so "a&lt;b&gt;c&lt;/b&gt;d"
        /// reads as "acd".
        /// </summary>
        private void Append(StringBuilder text)
        {
            foreach (var part in _content)
            {
                if (part is string s)
                    text.Append(s);
                else
                    ((Element)part).Append(text);
            }
        }
    }

    /// <summary>The document's root element.</summary>
    /// <exception cref="FormatException">the text is not well-formed XML, or has a document type</exception>
    public static Element Parse(string text)
    {
        // The pair must be replaced before the lone '\r': "a\r\nb" becomes "a\nb", while the other
        // order would make two line ends of it. The reader relies on this, since it counts lines
        // by '\n' and does not treat '\r' as white space.
        if (text.Contains('\r', StringComparison.Ordinal))
            text = text.Replace("\r\n", "\n", StringComparison.Ordinal).Replace('\r', '\n');
        var reader = new Reader(text);
        reader.SkipMisc(prolog: true);
        if (!reader.At("<"))
            throw reader.Error(reader.AtEnd ? "the document has no root element" : "text before the root element");
        var root = reader.ReadElement();
        reader.SkipMisc(prolog: false);
        // Only white space, comments and instructions may follow the root, so a second root
        // element ends up here too.
        if (!reader.AtEnd)
            throw reader.Error("text after the root element");
        return root;
    }

    private sealed class Reader(string text)
    {
        private readonly string _text = text;
        /// <summary>
        /// A leading byte order mark is stepped over, because it is neither white space nor '&lt;'
        /// and would be reported as text before the root.
        /// </summary>
        private int _at = text.Length > 0 && text[0] == '\uFEFF' ? 1 : 0;

        public bool AtEnd => _at >= _text.Length;

        /// <summary>
        /// Compares in place without cutting a substring. Near the end fewer characters remain than
        /// s has, which counts as no match, so callers need no length check.
        /// </summary>
        public bool At(string s) => string.CompareOrdinal(_text, _at, s, 0, s.Length) == 0;

        public FormatException Error(string message) => ErrorAt(_at, message);

        /// <summary>White space, comments and processing instructions; the declaration and a refused document type before the root.</summary>
        public void SkipMisc(bool prolog)
        {
            // Loops because comments, instructions and white space may alternate in any order; it
            // stops at the first thing that is none of them and leaves the judgement to Parse.
            while (true)
            {
                SkipSpace();
                if (At("<!--"))
                    SkipComment();
                else if (At("<?"))
                    SkipInstruction();
                else if (At("<!DOCTYPE"))
                    throw Error(prolog ? "a document type is not allowed in the text table" : "text after the root element");
                else
                    return;
            }
        }

        /// <summary>
        /// Expects the position on the '&lt;' of an opening tag. A self-closing tag returns at once
        /// with no content; otherwise ReadContent consumes everything through the matching closing
        /// tag.
        /// </summary>
        public Element ReadElement()
        {
            // Kept so that an element left open is reported at the line where it began, not at the
            // end of the text.
            var start = _at;
            _at++;
            var element = new Element(ReadName("an element"));
            while (true)
            {
                // Remembered because space is optional before '>' and "/>" but required before an
                // attribute: <a b="1"c="2"> is refused at c.
                var hadSpace = SkipSpace();
                if (At("/>"))
                {
                    _at += 2;
                    return element;
                }
                if (At(">"))
                {
                    _at++;
                    break;
                }
                if (AtEnd)
                    throw ErrorAt(start, $"the element <{element.Name}> is not closed");
                if (!hadSpace)
                    throw Error($"white space must come before an attribute of <{element.Name}>");
                var name = ReadName("an attribute");
                SkipSpace();
                if (!At("="))
                    throw Error($"the attribute '{name}' has no value");
                _at++;
                SkipSpace();
                if (element.HasAttribute(name))
                    throw Error($"the attribute '{name}' is given twice");
                element.Add(name, ReadAttributeValue(name));
            }
            ReadContent(element, start);
            return element;
        }

        private void ReadContent(Element element, int start)
        {
            var text = new StringBuilder();
            while (true)
            {
                if (AtEnd)
                    throw ErrorAt(start, $"the element <{element.Name}> is not closed");
                if (_text[_at] != '<')
                {
                    ReadText(text);
                    continue;
                }
                // The longer openings are tested first. "<!" would also match a comment or CDATA
                // section, and the last branch takes any other '<' as a child element.
                if (At("<![CDATA["))
                {
                    var end = _text.IndexOf("]]>", _at + 9, StringComparison.Ordinal);
                    if (end < 0)
                        throw Error("a CDATA section is not closed");
                    Flush(element, text);
                    // The 9 is the length of "<![CDATA[". The section is added directly, so an '&'
                    // in it stays as written and a blank section is kept, unlike blank text that
                    // goes through Flush.
                    element.Add(_text[(_at + 9)..end]);
                    _at = end + 3;
                }
                else if (At("<!--"))
                {
                    Flush(element, text);
                    SkipComment();
                }
                else if (At("<?"))
                {
                    Flush(element, text);
                    SkipInstruction();
                }
                else if (At("</"))
                {
                    Flush(element, text);
                    // The name is read before it can be compared, so the tag's own start is saved
                    // for the error.
                    var close = _at;
                    _at += 2;
                    var name = ReadName("a closing tag");
                    if (name != element.Name)
                        throw ErrorAt(close, $"</{name}> closes <{element.Name}> (opened at line {LineOf(start)})");
                    SkipSpace();
                    if (!At(">"))
                        throw Error($"the closing tag </{name}> is not closed with '>'");
                    _at++;
                    return;
                }
                else if (At("<!"))
                {
                    throw Error("a declaration is not allowed inside an element");
                }
                else
                {
                    Flush(element, text);
                    element.Add(ReadElement());
                }
            }
        }

        // Text that is only white space between elements is dropped, as the document without preserved space did.
        private static void Flush(Element element, StringBuilder text)
        {
            if (text.Length == 0)
                return;
            // A builder may store its text in several chunks, so the run is blank only if each
            // chunk is. Text with anything else in it keeps its outer spaces.
            var blank = true;
            foreach (var chunk in text.GetChunks())
                blank &= chunk.Span.Trim(" \t\n").IsEmpty;
            if (!blank)
                element.Add(text.ToString());
            text.Clear();
        }

        private void ReadText(StringBuilder text)
        {
            while (!AtEnd && _text[_at] != '<')
            {
                var c = _text[_at];
                if (c == '&')
                {
                    ReadReference(text);
                    continue;
                }
                // Copies the whole run up to the next '<' or '&' in one go instead of character by
                // character.
                var next = _text.IndexOfAny(['<', '&'], _at);
                if (next < 0)
                    next = _text.Length;
                text.Append(_text, _at, next - _at);
                _at = next;
            }
        }

        private string ReadAttributeValue(string name)
        {
            if (AtEnd || (_text[_at] != '"' && _text[_at] != '\''))
                throw Error($"the value of the attribute '{name}' is not quoted");
            // The opening quote decides the closing one, so the other kind may stand inside the
            // value, as in "it's".
            var quote = _text[_at++];
            var value = new StringBuilder();
            while (true)
            {
                if (AtEnd)
                    throw Error($"the value of the attribute '{name}' is not closed");
                var c = _text[_at];
                if (c == quote)
                {
                    _at++;
                    return value.ToString();
                }
                if (c == '<')
                    throw Error($"the value of the attribute '{name}' holds a '<'");
                if (c == '&')
                {
                    // The decoded character goes straight into the value and skips the space
                    // conversion below, so &#10; stays a line end where a literal one becomes a
                    // space.
                    ReadReference(value);
                    continue;
                }
                // Attribute values read white space as plain spaces.
                value.Append(c is '\n' or '\t' ? ' ' : c);
                _at++;
            }
        }

        private void ReadReference(StringBuilder into)
        {
            var end = _text.IndexOf(';', _at);
            // The limit keeps a stray '&' from pairing with a ';' far behind it. The longest name
            // it lets through has 11 characters; "#x10FFFF" needs 8.
            if (end < 0 || end - _at > 12)
                throw Error("an '&' that starts no reference (write &amp;)");
            var name = _text.AsSpan(_at + 1, end - _at - 1);
            switch (name)
            {
                case "lt":
                    into.Append('<');
                    break;
                case "gt":
                    into.Append('>');
                    break;
                case "amp":
                    into.Append('&');
                    break;
                case "quot":
                    into.Append('"');
                    break;
                case "apos":
                    into.Append('\'');
                    break;
                default:
                    if (name.Length < 2 || name[0] != '#')
                        throw Error($"unknown entity &{name};");
                    // Only a lower-case x marks hexadecimal: &#x41; and &#65; both give 'A', while
                    // &#X41; fails as a decimal number.
                    var hex = name[1] == 'x';
                    var digits = name[(hex ? 2 : 1)..];
                    // Zero and the surrogate range D800 to DFFF are refused; ConvertFromUtf32
                    // would throw its own exception for a surrogate.
                    if (!int.TryParse(digits, hex ? NumberStyles.AllowHexSpecifier : NumberStyles.None, CultureInfo.InvariantCulture, out var code)
                        || code is 0 or > 0x10FFFF || (code >= 0xD800 && code <= 0xDFFF))
                        throw Error($"bad character reference &{name};");
                    // Gives a string because a code above FFFF takes two chars.
                    into.Append(char.ConvertFromUtf32(code));
                    break;
            }
            _at = end + 1;
        }

        private string ReadName(string what)
        {
            var start = _at;
            while (!AtEnd && IsNameChar(_text[_at], _at == start))
                _at++;
            if (_at == start)
                throw Error($"{what} has no name");
            return _text[start.._at];
        }

        /// <summary>
        /// Digits, '-' and '.' may follow but not start a name. A ':' is an ordinary character, so
        /// a prefix stays part of the name.
        /// </summary>
        private static bool IsNameChar(char c, bool first) =>
            char.IsLetter(c) || c is '_' or ':' || (!first && (char.IsDigit(c) || c is '-' or '.'));

        private bool SkipSpace()
        {
            var start = _at;
            while (!AtEnd && _text[_at] is ' ' or '\t' or '\n')
                _at++;
            return _at > start;
        }

        private void SkipComment()
        {
            // Searching starts behind the four opening characters, so the dashes of "<!-->" can't
            // also serve as its end.
            var end = _text.IndexOf("-->", _at + 4, StringComparison.Ordinal);
            if (end < 0)
                throw Error("a comment is not closed");
            _at = end + 3;
        }

        private void SkipInstruction()
        {
            var end = _text.IndexOf("?>", _at + 2, StringComparison.Ordinal);
            if (end < 0)
                throw Error("a processing instruction is not closed");
            _at = end + 2;
        }

        private FormatException ErrorAt(int at, string message) => new($"line {LineOf(at)}: {message}");

        /// <summary>
        /// Counts from the start of the text on each call, which is affordable because only error
        /// messages ask for a line. The first line is 1.
        /// </summary>
        private int LineOf(int at)
        {
            var line = 1;
            for (var i = 0; i < at && i < _text.Length; i++)
                if (_text[i] == '\n')
                    line++;
            return line;
        }
    }
}
