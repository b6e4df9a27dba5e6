/*
 * Checks the authored text table in two ways: as raw XML read straight from the asset file, and
 * through LocalizationText on a headless host. xUnit makes a new instance of the class for each
 * test, so each gets its own host, which Dispose closes.
 */
using System.Xml.Linq;
using Korvane.Engine;

namespace Korvane.Game.Tests.Foundation;

/// <summary>The authored text table and a headless start that reads it with the settings.</summary>
public sealed class AuthoredTextsTests : IDisposable
{
    private readonly GameTestHost _host = new();

    public void Dispose() => _host.Dispose();

    [Fact]
    public void Every_key_has_english_and_simplified_chinese_and_appears_once()
    {
        var file = _host.Runtime.Assets.FindFile("KorvaneLocalTexts", [".xml"])!;
        Assert.StartsWith("<?xml", File.ReadAllText(file), StringComparison.Ordinal);
        var keys = XDocument.Load(file).Root!.Elements("TextKey").ToList();
        Assert.NotEmpty(keys);
        // Compares the number of keys with the number of distinct names, so two keys sharing a
        // name, or two without one, fail here.
        Assert.Equal(keys.Count, keys.Select(k => (string?)k.Attribute("name")).Distinct().Count());
        foreach (var key in keys)
            foreach (var language in new[] { "English", "ChineseSimplified" })
                Assert.False(string.IsNullOrWhiteSpace((string?)key.Element(language)), $"{key.Attribute("name")} has no {language} text");
    }

    [Fact]
    public void Every_character_name_has_a_text()
    {
        LocalizationText.Language.Value = SystemLanguage.English;
        // GetText answers with the key itself when it has no text, so a result equal to the id
        // means the name is missing.
        foreach (var character in GameSettings.CharactersList)
            Assert.NotEqual(character.Id, LocalizationText.GetText(character.Id));
    }

    [Fact]
    public void A_headless_start_loads_the_settings_and_the_text_table_without_errors()
    {
        LocalizationText.Initialize();
        Assert.NotNull(GameSettings.Instance);
        Assert.NotEmpty(LocalizationText.Content);
        _host.Step(30);
        Assert.Empty(_host.Errors);
    }
}
