/*
 * Compares TextTableXml with the framework's XmlDocument on the same texts. Accepted texts are
 * parsed by both and the two trees are walked together by AssertSame. Malformed texts must be
 * refused by both, and the table reader's message must also name the line.
 */
using System.Xml;
using Korvane.Engine;

namespace Korvane.Game.Tests.Foundation;

/// <summary>The text table's own XML reader, against the framework's document on the same texts.</summary>
public sealed class TextTableXmlTests
{
    [Fact]
    public void The_authored_table_reads_as_the_framework_document_reads_it()
    {
        using var host = new GameTestHost();
        var text = File.ReadAllText(host.Runtime.Assets.FindFile("KorvaneLocalTexts", [".xml"])!);
        AssertSame(Document(text), TextTableXml.Parse(text));
    }

    /// <summary>
    /// The framework result is the expectation, so no values are written here. Text made only of
    /// white space is dropped but "  spaced  " keeps its spaces, comments and processing
    /// instructions vanish and join their neighbours ("onetwo", "xy"), CRLF and a lone CR become
    /// one line feed, and a tab in an attribute becomes a space.
    /// </summary>
    [Theory]
    [InlineData("<r a='1' b=\"two words\"/>")]
    [InlineData("<?xml version=\"1.0\"?>\n<!-- before -->\n<r><k name=\"x\">a &lt;b&gt; &amp; &quot;c&quot; &apos;d&apos; &#65;&#x4E2D;&#x1F600;</k></r>\n<!-- after -->")]
    [InlineData("<r>\n  <k>  spaced  </k>\n  <k>   </k>\n  <k></k><k/>\n</r>")]
    [InlineData("<r><k>one<!-- a comment -->two</k><k><![CDATA[<raw> & ]]></k><k>x<?pi data?>y</k></r>")]
    [InlineData("<r><k>outer <i>inner</i> tail</k></r>")]
    [InlineData("<r>\r\n<k a=\"tab\there\">line\r\nnext\rlast</k>\r\n</r>")]
    [InlineData("<r><k>中文 한국어 العربية</k></r>")]
    public void Forms_read_as_the_framework_document_reads_them(string text) =>
        AssertSame(Document(text), TextTableXml.Parse(text));

    [Theory]
    [InlineData("<r><k>a</r>", "line 1: </r> closes <k>")]
    [InlineData("<r>\n<k>\n", "line 2: the element <k> is not closed")]
    [InlineData("<!DOCTYPE r [<!ENTITY e \"x\">]><r>&e;</r>", "line 1: a document type is not allowed")]
    [InlineData("<r>\n\n&nbsp;</r>", "line 3: unknown entity &nbsp;")]
    [InlineData("<r>a & b</r>", "line 1: an '&' that starts no reference")]
    [InlineData("<r a=1/>", "line 1: the value of the attribute 'a' is not quoted")]
    [InlineData("<r a='1' a='2'/>", "line 1: the attribute 'a' is given twice")]
    [InlineData("<r/><s/>", "line 1: text after the root element")]
    [InlineData("text", "line 1: text before the root element")]
    [InlineData("", "line 1: the document has no root element")]
    [InlineData("<r><!-- open", "line 1: a comment is not closed")]
    [InlineData("<r>&#xD800;</r>", "line 1: bad character reference")]
    public void Malformed_tables_are_refused_with_their_line(string text, string message)
    {
        var error = Assert.Throws<FormatException>(() => TextTableXml.Parse(text));
        Assert.StartsWith(message, error.Message, StringComparison.Ordinal);
        // The framework refuses each too.
        Assert.ThrowsAny<XmlException>(() => Document(text));
    }

    private static XmlElement Document(string text)
    {
        var document = new XmlDocument { XmlResolver = null };
        // Prohibiting document types makes the framework throw on DOCTYPE, as the table reader
        // does; otherwise that malformed case would load here.
        var settings = new XmlReaderSettings { DtdProcessing = DtdProcessing.Prohibit, XmlResolver = null };
        using (var reader = XmlReader.Create(new StringReader(text), settings))
            document.Load(reader);
        return document.DocumentElement!;
    }

    /// <summary>
    /// Recurses through child elements in document order. Text and comment nodes are filtered out
    /// of the expected children, and their effect is checked through InnerText, which joins the
    /// text of all descendants. The counts are compared before the loop, so indexing stays in
    /// range.
    /// </summary>
    private static void AssertSame(XmlElement expected, TextTableXml.Element actual)
    {
        Assert.Equal(expected.Name, actual.Name);
        Assert.Equal(expected.InnerText, actual.InnerText);
        foreach (XmlAttribute attribute in expected.Attributes)
            Assert.Equal(attribute.Value, actual.Attribute(attribute.Name));
        var children = actual.Children.ToList();
        var expectedChildren = expected.ChildNodes.OfType<XmlElement>().ToList();
        Assert.Equal(expectedChildren.Count, children.Count);
        for (var i = 0; i < children.Count; i++)
            AssertSame(expectedChildren[i], children[i]);
    }
}
