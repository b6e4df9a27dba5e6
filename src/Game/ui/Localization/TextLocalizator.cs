using System.Globalization;
using System.Text;
using Korvane.Engine;

namespace Korvane.UI;

/// <summary>
/// Writes the current language's text for its key into the label beside it, with format parameters
/// when given. Arabic reads right to left, so each substituted value that holds digits is reversed
/// (a trailing "%" moved in front first) to read correctly once the line is mirrored.
/// </summary>
public class TextLocalizator : Behaviour
{
    public const string ParseIndexError = "Failed to parse substitution index!";

    [Data] private Label? _textComponent;
    [Data] private string _localizationKey = "";

    private object?[]? _params;
    // Or one number (SetParam), kept unboxed.
    private int _number;
    private bool _hasNumber;

    // Created localizers, redrawn in that order when the language changes: one handler on the language
    // for all, rather than one made and joined by each (a page shown the first time creates dozens).
    private static readonly List<TextLocalizator> Created = new(256);
    private static Observable<SystemLanguage>? _heard;
    private static readonly Action<SystemLanguage> RedrawAll = static _ =>
    {
        for (var i = 0; i < Created.Count; i++)
            Created[i].Draw();
    };

    public Label? TextComponent => _textComponent ??= GetComponent<Label>();

    public string LocalizationKey => _localizationKey;

    protected override void OnCreated()
    {
        if (string.IsNullOrEmpty(_localizationKey))
            _localizationKey = TextComponent?.Text ?? "";
        var language = LocalizationText.Language;
        if (!ReferenceEquals(_heard, language))
        {
            // A language begun anew (a fresh store) is heard from here on; the old one's localizers no longer.
            Created.Clear();
            language.Changed += RedrawAll;
            _heard = language;
        }
        Created.Add(this);
        Draw();
    }

    protected override void OnDestroyed()
    {
        var i = Created.LastIndexOf(this);
        if (i >= 0)
            Created.RemoveAt(i);
    }

    public void SetLocalizationKey(string key)
    {
        _localizationKey = key;
        Draw();
    }

    /// <summary>
    /// The text with one number for its placeholder, as <see cref="SetParams"/> shows it, written into the
    /// label: a best score shown at every reset makes no text.
    /// </summary>
    public void SetParam(int value)
    {
        var label = TextComponent;
        if (string.IsNullOrEmpty(_localizationKey))
            _localizationKey = label?.Text ?? "";
        _params = null;
        _number = value;
        _hasNumber = true;
        if (label is null)
            return;
        if (LocalizationText.Language.Value == SystemLanguage.Arabic)
        {
            SetParams(value);
            return;
        }
        Korvane.UI.Components.LabelFormats.Show(label, CultureInfo.CurrentCulture, LocalizationText.GetText(_localizationKey), value);
        label.RightToLeft = false;
    }

    public void SetParams(params object?[] args)
    {
        var label = TextComponent;
        if (string.IsNullOrEmpty(_localizationKey))
            _localizationKey = label?.Text ?? "";
        _params = args;
        _hasNumber = false;
        if (label is null)
            return;
        var text = LocalizationText.GetText(_localizationKey);
        if (LocalizationText.Language.Value == SystemLanguage.Arabic)
        {
            label.Text = FormatRightToLeft(text, args);
            label.RightToLeft = true;
        }
        else
        {
            label.Text = string.Format(CultureInfo.CurrentCulture, text, args);
            label.RightToLeft = false;
        }
    }

    private void Draw()
    {
        if (_hasNumber)
        {
            SetParam(_number);
            return;
        }
        if (_params is not null)
        {
            SetParams(_params);
            return;
        }
        if (TextComponent is not { } label)
            return;
        label.Text = LocalizationText.GetText(_localizationKey);
        label.RightToLeft = LocalizationText.Language.Value == SystemLanguage.Arabic;
    }

    /// <summary>Formats each placeholder with its own parameter and turns values with digits around.</summary>
    public static string FormatRightToLeft(string text, object?[] args)
    {
        var result = new StringBuilder(text);
        var start = -1;
        var index = 0;
        var digitsEnd = 0;
        for (var i = 0; i < result.Length; i++)
        {
            var c = result[i];
            if (c == '{')
            {
                var j = i + 1;
                while (j < result.Length && char.IsAsciiDigit(result[j]))
                    j++;
                if (j == i + 1)
                {
                    Log.Error(ParseIndexError);
                    start = -1;
                    continue;
                }
                start = i;
                digitsEnd = j;
                index = int.Parse(result.ToString(i + 1, j - i - 1), CultureInfo.InvariantCulture);
                i = j - 1;
            }
            else if (c == '}' && start >= 0)
            {
                var placeholder = "{0" + result.ToString(digitsEnd, i + 1 - digitsEnd);
                var value = string.Format(CultureInfo.CurrentCulture, placeholder, index < args.Length ? args[index] : null);
                if (value.EndsWith('%'))
                    value = "%" + value[..^1];
                if (value.Any(char.IsDigit))
                {
                    var chars = value.ToCharArray();
                    Array.Reverse(chars);
                    value = new string(chars);
                }
                result.Remove(start, i + 1 - start).Insert(start, value);
                i = start + value.Length - 1;
                start = -1;
            }
        }
        return result.ToString();
    }
}
