/*
 * Resolves texts through LocalizationText from a small table in a temporary asset root. The
 * constructor writes the file before it builds the host on that root, and Dispose closes the host
 * before it deletes the folder. The table is read when a text is first needed and not when the
 * host starts, so a test can still replace the file or choose a language beforehand.
 */
using Korvane.Engine;

namespace Korvane.Game.Tests.Foundation;

public sealed class LocalizationTextTests : IDisposable
{
    /// <summary>
    /// Each key is a case: "lines" has no Chinese and carries escapes, which a raw string leaves as
    /// backslash pairs; "empty" has a blank English text; "twice" repeats in English only; "thrice"
    /// goes on past the second hit. The Other element must not be taken for a key.
    /// </summary>
    private const string Table = """
        <?xml version="1.0" encoding="utf-8"?>
        <Texts>
          <TextKey name="hello"><English>Hello</English><ChineseSimplified>你好</ChineseSimplified></TextKey>
          <TextKey name="lines"><English>a\nb\\c</English></TextKey>
          <TextKey name="empty"><English></English><ChineseSimplified>空</ChineseSimplified></TextKey>
          <TextKey name="twice"><English>1</English><ChineseSimplified>一</ChineseSimplified></TextKey>
          <TextKey name="twice"><English>2</English></TextKey>
          <TextKey name="thrice"><English>1</English></TextKey>
          <TextKey name="thrice"><English>2</English></TextKey>
          <TextKey name="thrice"><English>3</English></TextKey>
          <Other name="other"><English>ignored</English></Other>
          <TextKey><English>without a name</English></TextKey>
        </Texts>
        """;

    private readonly string _root = Directory.CreateTempSubdirectory("texts").FullName;
    private readonly GameTestHost _host;

    public LocalizationTextTests()
    {
        Directory.CreateDirectory(Path.Combine(_root, "Resources"));
        File.WriteAllText(Path.Combine(_root, "Resources", "KorvaneLocalTexts.xml"), Table);
        _host = new GameTestHost(assetsRoot: _root);
    }

    public void Dispose()
    {
        _host.Dispose();
        Directory.Delete(_root, true);
    }

    /// <summary>
    /// Duplicates count per language: "twice" gives the error text in English but 一 in Chinese,
    /// where it occurs once. A blank text gives "Not found", a key without the language gives the
    /// key itself, and Chinese reads the ChineseSimplified texts. None of these cases logs an
    /// error.
    /// </summary>
    [Theory]
    [InlineData(SystemLanguage.English, "hello", "Hello")]
    [InlineData(SystemLanguage.English, "lines", "a\nb\\c")]
    [InlineData(SystemLanguage.English, "empty", "Not found: empty")]
    [InlineData(SystemLanguage.English, "twice", "twice has been found multiple times in the XML allowed only once!")]
    [InlineData(SystemLanguage.English, "thrice", "thrice has been found multiple times in the XML allowed only once!")]
    [InlineData(SystemLanguage.English, "other", "other")]
    [InlineData(SystemLanguage.English, "missing", "missing")]
    [InlineData(SystemLanguage.ChineseSimplified, "hello", "你好")]
    [InlineData(SystemLanguage.ChineseSimplified, "twice", "一")]
    [InlineData(SystemLanguage.ChineseSimplified, "lines", "lines")]
    [InlineData(SystemLanguage.Chinese, "empty", "空")]
    public void Texts_resolve_in_the_current_language(SystemLanguage language, string key, string expected)
    {
        LocalizationText.Language.Value = language;
        Assert.Equal(expected, LocalizationText.GetText(key));
        Assert.Empty(_host.Errors);
    }

    [Fact]
    public void A_table_that_cannot_be_read_is_told_once_and_every_key_shows_itself()
    {
        // Half the document leaves its elements unclosed, so it can't be parsed. The file has to
        // be replaced before the first lookup, which is what reads it.
        File.WriteAllText(Path.Combine(_root, "Resources", "KorvaneLocalTexts.xml"), Table[..(Table.Length / 2)]);
        for (var i = 0; i < 50; i++)
            Assert.Equal("hello", LocalizationText.GetText("hello"));
        Assert.StartsWith("Text table KorvaneLocalTexts can't be read: ", Assert.Single(_host.Errors), StringComparison.Ordinal);
    }

    [Fact]
    public void Without_a_stored_choice_the_game_starts_in_simplified_chinese()
    {
        LocalizationText.Initialize();
        Assert.Equal(SystemLanguage.ChineseSimplified, LocalizationText.Language.Value);
        Assert.Equal("你好", LocalizationText.GetText("hello"));
    }

    [Fact]
    public void An_unsupported_stored_language_finds_no_texts_until_initialize_switches_to_english()
    {
        // The table has no Dutch texts, so a lookup gives the key. Initialize also stores its
        // replacement, 10 being the value of SystemLanguage.English.
        GameSettings.Language = SystemLanguage.Dutch;
        Assert.Equal("hello", LocalizationText.GetText("hello"));

        LocalizationText.Initialize();

        Assert.Equal("Hello", LocalizationText.GetText("hello"));
        Assert.Equal(10, _host.Preferences.GetInt("Language"));
    }

    [Fact]
    public void The_table_is_rebuilt_before_labels_hear_of_a_change_and_only_on_a_change()
    {
        LocalizationText.Language.Value = SystemLanguage.English;
        var heard = "";
        LocalizationText.Language.Changed += _ => heard = LocalizationText.GetText("hello");
        // The extra text exists only in memory, so it reveals a rebuild: it survives setting the
        // same language again and is gone once the language really changes.
        LocalizationText.AddContent(TextTableXml.Parse("<r><TextKey name=\"extra\"><English>Extra</English></TextKey></r>"));

        LocalizationText.Language.Value = SystemLanguage.English;
        Assert.Equal("Extra", LocalizationText.GetText("extra"));

        LocalizationText.Language.Value = SystemLanguage.ChineseSimplified;
        Assert.Equal("你好", heard);
        Assert.Equal("extra", LocalizationText.GetText("extra"));
        Assert.Equal(40, _host.Preferences.GetInt("Language"));
    }
}
