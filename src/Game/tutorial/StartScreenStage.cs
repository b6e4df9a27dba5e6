using Korvane.Engine;
using Korvane.UI;
using Korvane.UI.Windows;

namespace Korvane.Tutorial;

/// <summary>
/// A tutorial of the start screen. It starts only when no window is up (and no screenshot flash runs);
/// a refused start waits for that window to close and asks the manager to launch again.
/// </summary>
public abstract class StartScreenStage : TutorialStage
{
    // Every window whose close this stage waits for: each at most once.
    private readonly List<Window> _waitedWindows = [];
    private Action<Window>? _onWindowClosed;

    // Made with the stage: stages launch as the start page comes back at a round's reset.
    protected StartScreenStage() => LaunchLine = TutorialManager.LaunchingStageMessage + GetType().Name;

    /// <summary>What the log says when the stage is launched.</summary>
    internal string LaunchLine { get; }

    public bool IsActive { get; set; }

    public virtual bool IsAvailable => ScreensManager.CurrentScreen is { ScreenName: ScreenName.Start };

    /// <summary>Base rule, called first by every stage: false while a window (or the flash) is up.</summary>
    public virtual bool TryStart()
    {
        if (ScreensManager.IsFlashActive)
        {
            WaitForClose(WindowsManager.ShareScreenshotWindow);
            return false;
        }
        var windows = WindowsManager.Windows;
        for (var i = 0; i < windows.Count; i++)
        {
            if (!windows[i].IsShown)
                continue;
            WaitForClose(windows[i]);
            return false;
        }
        return true;
    }

    public void WindowOnClosed(Window window)
    {
        window.Closed -= _onWindowClosed;
        _waitedWindows.Remove(window);
        TutorialManager?.TryLaunchStartScreenTutorial();
    }

    private void WaitForClose(Window window)
    {
        _onWindowClosed ??= WindowOnClosed;
        window.Closed -= _onWindowClosed;
        window.Closed += _onWindowClosed;
        if (!_waitedWindows.Contains(window))
            _waitedWindows.Add(window);
    }

    protected override void OnDestroyed()
    {
        base.OnDestroyed();
        foreach (var window in _waitedWindows)
            window.Closed -= _onWindowClosed;
        _waitedWindows.Clear();
    }
}
