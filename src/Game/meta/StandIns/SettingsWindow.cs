using Korvane.Engine;

namespace Korvane.UI.Windows;

/// <summary>
/// Stand-in for the settings window until its switches land: the header pauses the game when it opens
/// it, and closing it resumes the game (unless the adventures window holds the pause).
/// </summary>
public class SettingsWindow : Window
{
    protected override void OnDisabled()
    {
        base.OnDisabled();
        if (WindowsManager.AdventuresWindow.SceneObject.ActiveSelf)
            return;
        GameController.IsGamePaused = false;
        if (Runtime is { } runtime)
            runtime.Clock.TimeScale = 1f;
    }
}
