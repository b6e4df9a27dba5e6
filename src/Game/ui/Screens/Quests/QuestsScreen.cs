using Korvane.Engine;

namespace Korvane.UI.Screens.Quests;

/// <summary>
/// The daily quests page. After a round in which a quest moved, the game-over page opens it for a few
/// seconds without its buttons; it then returns by itself.
/// </summary>
public class QuestsScreen : Screen
{
    [Data] private float _gameOverDisplaySeconds = 3f;

    private DelayedCallHandle _delayedCall;
    private readonly Action _returnToPrevious;

    // Made with the page: it first shows inside a round's reset.
    public QuestsScreen() => _returnToPrevious = TryCloseCurrentScreen;

    public static bool WasDisplayed { get; set; }

    public override ScreenName ScreenName => ScreenName.Quests;

    public override void Show()
    {
        base.Show();
        var fromGameOver = ScreensManager.PreviousScreen?.ScreenName == ScreenName.GameOver;
        _closeButton?.SceneObject.SetActive(!fromGameOver);
        if (fromGameOver)
            DelayedCalls.AfterSeconds(ref _delayedCall, _gameOverDisplaySeconds, _returnToPrevious);
        WasDisplayed = true;
    }

    public override void Hide(Screen nextScreen, bool immediate, Action? callback)
    {
        if (nextScreen.ScreenName != ScreenName.GameOver)
        {
            base.Hide(nextScreen, immediate, callback);
            return;
        }
        base.Hide(nextScreen, immediate, null);
        callback?.Invoke();
    }

    protected override void OnDisabled()
    {
        base.OnDisabled();
        DelayedCalls.Stop(ref _delayedCall);
    }
}
