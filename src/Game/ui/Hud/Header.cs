/*
 * Keeps the resource labels and the bar's animator state in step with balances, rounds, pages and
 * windows. The first frame subscribes to everything and then calls the handlers by hand, so the
 * bar starts from the current values. The coins label has two sources: OnRoundStarted attaches it
 * to the round's counter, and OnRoundReset detaches it and writes the balance. Round pickups are
 * only noted when they happen and written at the late frame, while all other changes are written
 * at once. The animator state is simply the last one set by any handler.
 */
using Assets.Scripts.Extentions;
using Korvane.Engine;
using Korvane.UI.Screens;
using Korvane.UI.Windows;

namespace Korvane.UI;

/// <summary>
/// The resource bar at the top of every page: coins, stars, crowns and the settings button. During a
/// round the coins field counts the round's coins; between rounds it shows the balance. Lives for the
/// whole scene, so it subscribes on its first frame and lets go only when destroyed.
/// </summary>
public class Header : Behaviour
{
    public enum State
    {
        FullRollout = 1,
        Hidden = 2,
        OnlyCoins = 3,
    }

    public const string StateParameter = "State";
    private const int ShortenedCoinsFrom = 10000;

    [Data] private Animator? _backgroundAnimator;
    [Data] private ButtonComponent? _settingsButton;
    [Data] private Label? _coinsLabel;
    [Data] private Label? _starsLabel;
    [Data] private Label? _crownsLabel;

    private bool _subscribed;
    private bool _roundCoinsSubscribed;
    private ObservableSecureInt32? _coins, _stars, _crowns, _roundCoins;
    private Window? _restoreEnergyWindow, _resourceDeficitWindow;
    private Action<SecureInt32, SecureInt32>? _onCoins, _onStars, _onCrowns, _onRoundCoins;
    /// <summary>
    /// The latest round count and whether it still waits to be written; several changes in a frame
    /// overwrite each other, so only the last reaches the label.
    /// </summary>
    private int _roundCoinsToShow;
    private bool _roundCoinsPending;
    private Action<ScreenName, ScreenName>? _onScreenChanging;
    private Action<CharacterController>? _onRevived, _onDied;
    private Action<Window>? _onWindowOpened, _onWindowClosed;
    private Action? _onRoundStarted, _onRoundReset, _onInitialTutorialFinished;
    private Action<ButtonComponent>? _onSettingsClick;

    /// <summary>
    /// Without a background animator the bar is this component's own object, so hiding it then
    /// deactivates the header's object as well.
    /// </summary>
    private SceneObject Bar => _backgroundAnimator is not null ? _backgroundAnimator.SceneObject : SceneObject;

    /// <summary>Below 10000 the number and the coins icon; from there on the thousands, " K" and the icon.</summary>
    public static string CoinsText(int value)
    {
        var (number, unit) = CoinsShown(value);
        return Money.ToString(number, unit, ResourceType.Coins);
    }

    /// <summary>
    /// Integer division drops the remainder: 9999 stays 9999, 10000 becomes 10 K, and 12999 becomes
    /// 12 K.
    /// </summary>
    private static (int Number, string Unit) CoinsShown(int value) => value < ShortenedCoinsFrom ? (value, "") : (value / 1000, " K");

    // Written into the label: the balance is new at every reset, a round's count at every pickup.
    private static void ShowCoins(Label label, int value)
    {
        var (number, unit) = CoinsShown(value);
        Money.Show(label, number, ResourceType.Coins, unit);
    }

    public void SetResourcesAnimatorState(State state)
    {
        if (_backgroundAnimator is null)
            return;
        _backgroundAnimator.SetInteger(StateParameter, (int)state);
    }

    public void UpdateCoinsValue(int value)
    {
        // A direct write replaces any waiting round count; otherwise the late frame would put the
        // older number back over this one.
        _roundCoinsPending = false;
        if (_coinsLabel is not null)
            ShowCoins(_coinsLabel, value);
    }

    // A chest's or a monster's coins come many in one frame: the field's text is made once, at the frame's end.
    protected override void OnLateFrame() => ShowPendingRoundCoins();

    /// <summary>
    /// Writes a count left waiting if the header was disabled before its late frame came.
    /// </summary>
    protected override void OnEnabled() => ShowPendingRoundCoins();

    private void ShowPendingRoundCoins()
    {
        if (_roundCoinsPending)
            UpdateCoinsValue(_roundCoinsToShow);
    }

    protected override void OnFirstFrame()
    {
        var tutorialComplete = GameData.Tutorial.IsInitialTutorialComplete;
        Bar.SetActive(tutorialComplete);

        _subscribed = true;
        ScreensManager.ScreenChanging += _onScreenChanging ??= OnScreenChanging;
        CharacterController.Revived += _onRevived ??= OnRevived;
        CharacterController.Died += _onDied ??= OnDied;
        // Both windows are kept in fields, as are the resource observables below, so that
        // OnDestroyed removes the handlers from the very objects that received them.
        _restoreEnergyWindow = WindowsManager.RestoreEnergyWindow;
        _resourceDeficitWindow = WindowsManager.ResourceDeficitWindow;
        _onWindowOpened ??= OnResourceWindowOpened;
        _onWindowClosed ??= OnResourceWindowClosed;
        _restoreEnergyWindow.Opened += _onWindowOpened;
        _restoreEnergyWindow.Closed += _onWindowClosed;
        _resourceDeficitWindow.Opened += _onWindowOpened;
        _resourceDeficitWindow.Closed += _onWindowClosed;
        _coins = GameData.Resources.Coins;
        _stars = GameData.Resources.Stars;
        _crowns = GameData.Resources.Crowns;
        _coins.Changing += _onCoins ??= CoinsOnChanging;
        _stars.Changing += _onStars ??= StarsOnChanging;
        _crowns.Changing += _onCrowns ??= CrownsOnChanging;
        GameController.RoundStarted += _onRoundStarted ??= OnRoundStarted;
        GameController.Reset += _onRoundReset ??= OnRoundReset;
        if (_settingsButton is not null)
            _settingsButton.Click += _onSettingsClick ??= OnSettingsClick;

        if (!tutorialComplete)
        {
            // With the tutorial unfinished, the label follows the round's coins from now on,
            // without waiting for a RoundStarted event; the end of the tutorial switches it to the
            // balance.
            OnRoundStarted();
            GameController.InitialTutorialFinished += _onInitialTutorialFinished ??= OnInitialTutorialFinished;
        }

        // Going through the handlers fills the labels at once. With 0 as the previous value, any
        // positive amount also counts as growth for the collect sound. Coins start as the balance
        // plus what the round has gathered so far.
        CoinsOnChanging(0, _coins.Value + GameController.RoundCoins.Value);
        StarsOnChanging(0, _stars.Value);
        CrownsOnChanging(0, _crowns.Value);

        // The first page may have opened before this first frame: take its state as if heard.
        if (ScreensManager.CurrentScreen is { } current && current.IsAlive())
            OnScreenChanging(ScreenName.None, current.ScreenName);
    }

    protected override void OnDestroyed()
    {
        // A header destroyed before its first frame has subscribed to nothing and has nothing to
        // release.
        if (!_subscribed)
            return;
        ScreensManager.ScreenChanging -= _onScreenChanging;
        CharacterController.Revived -= _onRevived;
        CharacterController.Died -= _onDied;
        if (_restoreEnergyWindow is not null)
        {
            _restoreEnergyWindow.Opened -= _onWindowOpened;
            _restoreEnergyWindow.Closed -= _onWindowClosed;
        }
        if (_resourceDeficitWindow is not null)
        {
            _resourceDeficitWindow.Opened -= _onWindowOpened;
            _resourceDeficitWindow.Closed -= _onWindowClosed;
        }
        if (_coins is not null)
            _coins.Changing -= _onCoins;
        if (_stars is not null)
            _stars.Changing -= _onStars;
        if (_crowns is not null)
            _crowns.Changing -= _onCrowns;
        GameController.RoundStarted -= _onRoundStarted;
        GameController.Reset -= _onRoundReset;
        GameController.InitialTutorialFinished -= _onInitialTutorialFinished;
        UnsubscribeRoundCoins();
        if (_settingsButton is not null)
            _settingsButton.Click -= _onSettingsClick;
    }

    private void CoinsOnChanging(SecureInt32 previous, SecureInt32 current)
    {
        UpdateCoinsValue(current);
        PlayCollectSoundIfGrew(previous, current);
    }

    private void StarsOnChanging(SecureInt32 previous, SecureInt32 current)
    {
        if (_starsLabel is not null)
            Money.Show(_starsLabel, current, ResourceType.Stars);
        PlayCollectSoundIfGrew(previous, current);
    }

    private void CrownsOnChanging(SecureInt32 previous, SecureInt32 current)
    {
        if (_crownsLabel is not null)
            Money.Show(_crownsLabel, current, ResourceType.Crowns);
        PlayCollectSoundIfGrew(previous, current);
    }

    /// <summary>
    /// Shared by the three balances: a rise plays the sound, while spending or an unchanged value
    /// stays silent.
    /// </summary>
    private static void PlayCollectSoundIfGrew(int previous, int current)
    {
        if (current - previous > 0 && UiAudioManager.HasInstance)
            UiAudioManager.Instance.PlayCollectShopCurrency();
    }

    private void OnRoundStarted()
    {
        // Drops the earlier subscription first, so a second start without a reset between them
        // does not leave the handler attached twice.
        UnsubscribeRoundCoins();
        _roundCoins = GameController.RoundCoins;
        _roundCoins.Changing += _onRoundCoins ??= RoundCoinsOnChanging;
        _roundCoinsSubscribed = true;
        UpdateCoinsValue(_roundCoins.Value);
    }

    private void RoundCoinsOnChanging(SecureInt32 previous, SecureInt32 current)
    {
        _roundCoinsToShow = current;
        _roundCoinsPending = true;
        // A drop or an unchanged value still updates the label at the frame's end, but neither
        // reveals the bar nor plays a sound.
        if (current - previous <= 0)
            return;
        // The bar is hidden while the first tutorial is incomplete; the first coin gained brings
        // it up with coins only.
        if (!Bar.ActiveSelf)
        {
            Bar.SetActive(true);
            SetResourcesAnimatorState(State.OnlyCoins);
        }
        if (UiAudioManager.HasInstance)
            UiAudioManager.Instance.PlayCollectCurrency();
    }

    private void OnRoundReset()
    {
        // The round's counter is let go before the balance is written, so later changes to it no
        // longer reach the label. The write also cancels a round count still waiting for the late
        // frame.
        UnsubscribeRoundCoins();
        UpdateCoinsValue(GameData.Resources.Coins.Value);
        // Only a hidden bar is rolled out here; one already visible keeps the state that the page
        // or window handlers gave it.
        if (!Bar.ActiveSelf)
        {
            Bar.SetActive(true);
            SetResourcesAnimatorState(State.FullRollout);
        }
    }

    private void OnInitialTutorialFinished()
    {
        // Handled once: the handler removes itself, then the end of the tutorial is treated like a
        // round reset.
        GameController.InitialTutorialFinished -= _onInitialTutorialFinished;
        OnRoundReset();
    }

    private void UnsubscribeRoundCoins()
    {
        // The flag makes this harmless to repeat, and it also guards the field, which is null
        // until a round's counter is first attached.
        if (!_roundCoinsSubscribed)
            return;
        _roundCoins!.Changing -= _onRoundCoins;
        _roundCoinsSubscribed = false;
    }

    private void OnResourceWindowOpened(Window window) => SetResourcesAnimatorState(State.FullRollout);

    private void OnResourceWindowClosed(Window window)
    {
        // Closing one window must not shrink the bar while the other is still shown. It returns to
        // coins only when both are closed and the current page is Game.
        var anyShown = (_restoreEnergyWindow?.IsShown ?? false) || (_resourceDeficitWindow?.IsShown ?? false);
        var onGamePage = ScreensManager.CurrentScreen is { } screen && screen.ScreenName == ScreenName.Game;
        SetResourcesAnimatorState(anyShown || !onGamePage ? State.FullRollout : State.OnlyCoins);
    }

    private void OnRevived(CharacterController hero) => SetResourcesAnimatorState(State.OnlyCoins);

    private void OnDied(CharacterController hero)
    {
        // The crowns stay in sight for the revive offer.
        if (hero.IsRevivable)
            SetResourcesAnimatorState(State.FullRollout);
    }

    private void OnScreenChanging(ScreenName previous, ScreenName next)
    {
        // Intro hides both the bar and the settings button, and pages other than Intro and Game
        // show both. Game leaves the button as the previous page had it.
        switch (next)
        {
            case ScreenName.Intro:
                SetResourcesAnimatorState(State.Hidden);
                _settingsButton?.Hide(false, null);
                break;
            case ScreenName.Game:
                // An open energy window keeps the full bar when the game page comes in under it.
                SetResourcesAnimatorState(_restoreEnergyWindow?.IsShown ?? false ? State.FullRollout : State.OnlyCoins);
                break;
            default:
                SetResourcesAnimatorState(State.FullRollout);
                _settingsButton?.Show();
                break;
        }
    }

    private void OnSettingsClick(ButtonComponent button)
    {
        // Time stops and the pause flag is set before the settings window is shown; nothing in
        // this class resumes either.
        Runtime!.Clock.TimeScale = 0f;
        GameController.IsGamePaused = true;
        WindowsManager.SettingsWindow.Show();
    }
}
