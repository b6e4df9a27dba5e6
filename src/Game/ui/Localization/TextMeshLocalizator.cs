using Korvane.Engine;

namespace Korvane.UI;

/// <summary>The world-text twin of <see cref="TextLocalizator"/>: the authored text is the key.</summary>
public class TextMeshLocalizator : Behaviour
{
    private WorldText? _textComponent;
    private string _localizationKey = "";
    private Action<SystemLanguage>? _onLanguageChanged;

    protected override void OnCreated()
    {
        _textComponent = GetComponent<WorldText>();
        _localizationKey = _textComponent?.Text ?? "";
        LocalizationText.Language.Changed += _onLanguageChanged = _ => Draw();
        Draw();
    }

    protected override void OnDestroyed()
    {
        if (_onLanguageChanged is not null)
            LocalizationText.Language.Changed -= _onLanguageChanged;
    }

    public void SetLocalizationKey(string key)
    {
        _localizationKey = key;
        Draw();
    }

    private void Draw()
    {
        if (_textComponent is null)
            return;
        // World text has no right-to-left mode; Arabic words in the world are authored in display order.
        _textComponent.Text = LocalizationText.GetText(_localizationKey);
    }
}
