using Korvane.Engine;
using Korvane.UI;

/// <summary>
/// Stand-in for the tutorial manager until the tutorials land: whether its blocker covers the
/// interface, and, once the first-run level is over, the start page in place of the intro.
/// </summary>
public sealed class TutorialManager : SceneSingleton<TutorialManager>
{
    [Data] private float _startScreenDelay = 1.5f;

    public static bool IsBlockerShown { get; set; }

    protected override void OnCreated()
    {
        base.OnCreated();
        if (ReferenceEquals(Instance, this))
            GameController.InitialTutorialFinished += OnInitialTutorialFinished;
    }

    protected override void OnDestroyed()
    {
        base.OnDestroyed();
        GameController.InitialTutorialFinished -= OnInitialTutorialFinished;
    }

    private void OnInitialTutorialFinished() =>
        DelayedCalls.Instance.AfterSeconds(_startScreenDelay, static () => ScreensManager.OpenScreen(ScreenName.Start, false));
}
