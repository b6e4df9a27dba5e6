/*
 * Shows event progress once per Show and the time left on every frame. Show reads coins and the
 * required amount, fills the bar and label, and decides whether the start button can be pressed.
 * OnFrame then compares the end time with the unbiased clock, rewrites the countdown when a shown
 * part changes, and closes the page when the time is up. The start button opens a round, sends the
 * hero to the parade world and takes the coins.
 */
using System.Globalization;
using Korvane.Engine;

namespace Korvane.UI.Screens;

/// <summary>
/// The lunar new year event: a countdown to its end, the lunar coins against what a balloon-parade run
/// needs, and the start of that run. It closes itself once the event is over.
/// </summary>
public class LunarNewYearScreen : Screen
{
    public static readonly DateTime EventEnd = new(2020, 3, 9, 0, 0, 0, DateTimeKind.Utc);

    /// <summary>
    /// OnFrame reads this and not EventEnd, so a changed end time takes effect on the next frame.
    /// ResetState puts the constant back.
    /// </summary>
    public static DateTime LunarNewYearFinishDateTime { get; internal set; } = EventEnd;

    [Data] private TextLocalizator? _timeoutLabel;
    [Data] private ButtonComponent? _additionalCloseButton;
    [Data] private Image? _progressbarImage;
    [Data] private Label? _coinsProgressLabel;
    [Data] private ButtonComponent? _startButton;

    private bool _isTicking;
    /// <summary>
    /// The parts last written to the label. Null matches no time, so Show clears it to force a
    /// write on the first frame.
    /// </summary>
    private (int, int, int, int)? _shownTime;
    private Action<ButtonComponent>? _onStart, _onAdditionalClose;

    public override ScreenName ScreenName => ScreenName.LunarNewYear;

    public ButtonComponent? StartButton => _startButton;

    protected override void OnEnabled()
    {
        base.OnEnabled();
        ButtonComponent.Subscribe(_startButton, _onStart ??= StartButtonOnClick);
        ButtonComponent.Subscribe(_additionalCloseButton, _onAdditionalClose ??= _ => TryCloseCurrentScreen());
    }

    protected override void OnDisabled()
    {
        base.OnDisabled();
        ButtonComponent.Unsubscribe(_startButton, _onStart);
        ButtonComponent.Unsubscribe(_additionalCloseButton, _onAdditionalClose);
    }

    public override void Show()
    {
        base.Show();
        if (_additionalCloseButton is not null)
            _additionalCloseButton.IsInteractive = true;
        var coins = GameData.LunarNewYear.Coins;
        var required = GameSettings.BalloonsParadeRequiredCoinsCount;
        // The cast keeps the fraction: 30 coins of 120 fill 0.25. Coins above the requirement stop
        // at 1, and a requirement of 0 gives an empty bar instead of a division by zero.
        if (_progressbarImage is not null)
            _progressbarImage.FillAmount = required > 0 ? Math.Clamp((float)coins / required, 0f, 1f) : 0f;
        if (_coinsProgressLabel is not null)
            _coinsProgressLabel.Text = string.Format(CultureInfo.InvariantCulture, "{0}/{1}", coins, required);
        // The only check that the player can pay. StartButtonOnClick subtracts the coins without
        // asking again.
        if (_startButton is not null)
            _startButton.IsInteractive = coins >= required;
        _isTicking = true;
        _shownTime = null;
    }

    public override void Hide(bool immediate, Action? callback)
    {
        base.Hide(immediate, callback);
        // Stops a second tap on the close button while the page is hiding. Show makes it usable
        // again.
        if (_additionalCloseButton is not null)
            _additionalCloseButton.IsInteractive = false;
    }

    protected override void OnFrame()
    {
        if (!_isTicking)
            return;
        var remaining = LunarNewYearFinishDateTime - UnbiasedTime.UtcNow;
        if (remaining <= TimeSpan.Zero)
        {
            // Cleared before closing, so that the close is requested once and not again on each
            // frame until the page is gone.
            _isTicking = false;
            TryCloseCurrentScreen();
            return;
        }
        // Whole parts only: 26 hours, 3 minutes and 4.9 seconds become (1, 2, 3, 4). The tuple
        // stays equal for about a second, and the comparison below saves rewriting the label on
        // the frames between.
        var time = (remaining.Days, remaining.Hours, remaining.Minutes, remaining.Seconds);
        if (_shownTime == time)
            return;
        _shownTime = time;
        _timeoutLabel?.SetParams(time.Days, time.Hours, time.Minutes, time.Seconds);
    }

    private static void StartButtonOnClick(ButtonComponent _)
    {
        var hero = GameController.PlayerCharacter;
        // Dashing is off while the round starts and the teleport begins, and is allowed again
        // straight after those calls. New steps that need the hero not to dash belong between the
        // two assignments.
        if (hero is not null)
            hero.IsDashingDisabled = true;
        StartScreen.CanDisplayPopup = true;
        GameController.Instance.StartRound();
        ScreensManager.OpenScreen(ScreenName.Game, false);
        LevelController.Instance.TeleportationBegining(WorldName.NightBalloonsParade, 0.6f);
        if (hero is not null)
            hero.IsDashingDisabled = false;
        GameData.LunarNewYear.Coins -= GameSettings.BalloonsParadeRequiredCoinsCount;
    }

    internal static void ResetState() => LunarNewYearFinishDateTime = EventEnd;
}
