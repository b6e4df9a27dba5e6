using Assets.Scripts.Extentions;
using Korvane.Engine;

/// <summary>
/// The texts of the current language, built from the resource "KorvaneLocalTexts" on first use and
/// rebuilt when <see cref="Language"/> changes. A key without text shows itself.
/// </summary>
public static class LocalizationText
{
    private const string ResourceName = "KorvaneLocalTexts";
    private const string TextKeyElement = "TextKey";
    // Words of a language written without spaces that a line must not split, separated by spaces.
    private const string WordsElement = "Words";

    private static readonly Dictionary<string, string> _content = new(StringComparer.Ordinal);
    private static Observable<SystemLanguage>? _language;
    // Built for the current language: a table that can't be read is told once, not at every look-up.
    private static bool _built;

    /// <summary>The languages the game offers; any other stored choice becomes English.</summary>
    public static IReadOnlyList<SystemLanguage> SupportedLanguages { get; } =
    [
        SystemLanguage.Arabic, SystemLanguage.Chinese, SystemLanguage.English, SystemLanguage.French,
        SystemLanguage.German, SystemLanguage.Italian, SystemLanguage.Japanese, SystemLanguage.Korean,
        SystemLanguage.Portuguese, SystemLanguage.Russian, SystemLanguage.Spanish, SystemLanguage.Turkish,
        SystemLanguage.ChineseSimplified, SystemLanguage.ChineseTraditional,
    ];

    /// <summary>The current language; the table is rebuilt before any later subscriber hears of a change.</summary>
    public static Observable<SystemLanguage> Language
    {
        get
        {
            if (_language is null)
            {
                _language = new Observable<SystemLanguage>(GameSettings.Language);
                _language.Changed += LanguageOnChanged;
            }
            return _language;
        }
    }

    public static IReadOnlyDictionary<string, string> Content
    {
        get
        {
            if (!_built)
                CreateContent();
            return _content;
        }
    }

    /// <summary>Starts in the stored language when the game offers it, otherwise in English.</summary>
    public static void Initialize()
    {
        var stored = GameSettings.Language;
        Language.Value = SupportedLanguages.Contains(stored) ? stored : SystemLanguage.English;
    }

    public static string GetText(string key) =>
        Content.TryGetValue(key, out var text) && !string.IsNullOrEmpty(text) ? text : key;

    public static void CreateContent()
    {
        var root = LoadRoot();
        // With no game running there is nothing to read yet; the first look-up in one reads the table.
        _built = Runtime.Current is not null;
        _content.Clear();
        LineBreakWords.Clear();
        if (root is not null)
            AddContent(root);
    }

    public static void AddContent(TextTableXml.Element root)
    {
        var languageName = ElementName(Language.Value);
        var words = new List<string>();
        foreach (var child in root.Children)
        {
            if (child.Name == WordsElement && child.Attribute("language") == languageName)
                words.AddRange(child.InnerText.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries));
            if (child.Name != TextKeyElement || child.Attribute("name") is not { } key)
                continue;
            if (FirstChild(child, languageName) is not { } element)
                continue;
            var text = element.InnerText;
            if (_content.Remove(key))
                _content.Add(key, key + " has been found multiple times in the XML allowed only once!");
            else if (text.Length == 0)
                _content.Add(key, "Not found: " + key);
            else
                _content.Add(key, text.UnescapeCharacters());
        }
        if (words.Count > 0)
            LineBreakWords.Set(words);
    }

    /// <summary>Forgets the language and the table (a fresh store, a test).</summary>
    internal static void ResetState()
    {
        _content.Clear();
        _built = false;
        _language = null;
        LineBreakWords.Clear();
    }

    private static void LanguageOnChanged(SystemLanguage language)
    {
        GameSettings.Language = language;
        CreateContent();
    }

    // Chinese reads the simplified texts.
    private static string ElementName(SystemLanguage language) =>
        language == SystemLanguage.Chinese ? nameof(SystemLanguage.ChineseSimplified) : language.ToString();

    private static TextTableXml.Element? FirstChild(TextTableXml.Element parent, string name)
    {
        foreach (var node in parent.Children)
            if (node.Name == name)
                return node;
        return null;
    }

    private static TextTableXml.Element? LoadRoot()
    {
        var asset = Runtime.Current?.Assets.TryLoad<TextAsset>(ResourceName);
        if (asset is null)
        {
            Log.Error($"Text table {ResourceName} not found");
            return null;
        }
        try
        {
            return TextTableXml.Parse(asset.Text);
        }
        catch (FormatException e)
        {
            Log.Error($"Text table {ResourceName} can't be read: {e.Message}");
            return null;
        }
    }
}
