using Korvane.Engine;

namespace Korvane.UI.Windows;

/// <summary>One button per language, each named after it; a click makes that the game's language and every localised label redraws.</summary>
public class LanguageWindow : Window
{
    [Data] private List<ButtonComponent> _buttonComponents = [];

    private static readonly Action<ButtonComponent> OnLanguageClick = static button => Choose(button.SceneObject.Name);

    protected override void OnEnabled()
    {
        base.OnEnabled();
        foreach (var button in _buttonComponents)
            ButtonComponent.Subscribe(button, OnLanguageClick);
    }

    protected override void OnDisabled()
    {
        base.OnDisabled();
        foreach (var button in _buttonComponents)
            ButtonComponent.Unsubscribe(button, OnLanguageClick);
    }

    /// <summary>A name that is no language is a layout fault: logged, and the language stays.</summary>
    public static bool Choose(string languageName)
    {
        if (!Enum.TryParse<SystemLanguage>(languageName, out var language) || !Enum.IsDefined(language))
        {
            Log.Error("Unknown language: " + languageName);
            return false;
        }
        LocalizationText.Language.Value = language;
        return true;
    }
}
