/*
 * Adds energy in return for a finished video or a payment. Both paths end in AddEnergy; the video
 * path also stores GameData.NextRestoreEnergyAdTime, which starts the wait before the next video.
 * OnFrame reads that time and the ad state to decide between the offer, a countdown and a plain
 * unavailable look. The paid buttons go through Buy and do not depend on the wait.
 */
using System.Globalization;
using Korvane.Engine;
using Korvane.Services.Ads;

namespace Korvane.UI.Windows;

/// <summary>
/// Energy now: a video (then a wait before the next one) or one of two paid refills. Refills may go
/// above the usual maximum.
/// </summary>
public class RestoreEnergyWindow : Window
{
    public const string AdTag = "RestoreEnergyAd";

    [Data] private AdButtonComponent? _adRestoreButton;
    [Data] private int _adRestoreEnergyCount;
    [Data] private Label? _adRestoreEnergyCountLabel;
    [Data] private SceneObject? _adAvailableBackground;
    [Data] private SceneObject? _adUnavailableBackground;
    [Data] private Label? _adTimer;
    [Data] private string _adTimerFormat = "{0}:{1:D2}";
    [Data] private ButtonComponent? _smallRestoreButton;
    [Data] private ButtonComponent? _hugeRestoreButton;
    [Data] private int _smallRestoreEnergyCount;
    [Data] private int _hugeRestoreEnergyCount;
    [Data] private Label? _smallRestoreEnergyCountLabel;
    [Data] private Label? _hugeRestoreEnergyCountLabel;
    /// <summary>
    /// Both costs start as zero crowns and hold that until data sets them.
    /// </summary>
    [Data] private Money _smallRestoreEnergyCost = new(0, ResourceType.Crowns);
    [Data] private Money _hugeRestoreEnergyCost = new(0, ResourceType.Crowns);
    [Data] private Label? _smallRestoreEnergyCostLabel;
    [Data] private Label? _hugeRestoreEnergyCostLabel;

    private Action<ButtonComponent>? _onSmall, _onHuge;
    /// <summary>
    /// The wait last written to the ad timer; (-1, -1) equals no positive wait, so the first one is
    /// written after each enabling.
    /// </summary>
    private (int, int) _shownWait = (-1, -1);

    public AdButtonComponent? AdRestoreButton => _adRestoreButton;
    public ButtonComponent? SmallRestoreButton => _smallRestoreButton;
    public ButtonComponent? HugeRestoreButton => _hugeRestoreButton;
    public Label? AdTimer => _adTimer;

    protected override void OnCreated()
    {
        base.OnCreated();
        if (_adRestoreButton is null)
            return;
        _adRestoreButton.AdTag = AdTag;
        // The offer stays in view while the video loads.
        _adRestoreButton.OnBeforeAdShown = AdButtonComponent.DoNothing;
        // Runs once the video has finished. The wait is stored as an end time,
        // RestoreEnergyAdPeriod seconds from now, and OnFrame picks it up from there.
        _adRestoreButton.OnAdFinished = () =>
        {
            GameData.NextRestoreEnergyAdTime = UnbiasedTime.UtcNow.AddSeconds(GameSettings.RestoreEnergyAdPeriod);
            AddEnergy(_adRestoreEnergyCount);
        };
    }

    protected override void OnEnabled()
    {
        base.OnEnabled();
        SetCount(_adRestoreEnergyCountLabel, _adRestoreEnergyCount);
        SetCount(_smallRestoreEnergyCountLabel, _smallRestoreEnergyCount);
        SetCount(_hugeRestoreEnergyCountLabel, _hugeRestoreEnergyCount);
        if (_smallRestoreEnergyCostLabel is not null)
            _smallRestoreEnergyCostLabel.Text = _smallRestoreEnergyCost.ToString();
        if (_hugeRestoreEnergyCostLabel is not null)
            _hugeRestoreEnergyCostLabel.Text = _hugeRestoreEnergyCost.ToString();
        // Cost and count are read inside the lambda at the click, while the delegate itself is
        // made once so that it can be unsubscribed.
        ButtonComponent.Subscribe(_smallRestoreButton, _onSmall ??= _ => Buy(_smallRestoreEnergyCost, _smallRestoreEnergyCount));
        ButtonComponent.Subscribe(_hugeRestoreButton, _onHuge ??= _ => Buy(_hugeRestoreEnergyCost, _hugeRestoreEnergyCount));
        _shownWait = (-1, -1);
    }

    protected override void OnDisabled()
    {
        base.OnDisabled();
        ButtonComponent.Unsubscribe(_smallRestoreButton, _onSmall);
        ButtonComponent.Unsubscribe(_hugeRestoreButton, _onHuge);
    }

    private static void SetCount(Label? label, int count)
    {
        if (label is not null)
            label.Text = "+" + count.ToString(CultureInfo.InvariantCulture);
    }

    protected override void OnFrame()
    {
        var next = GameData.NextRestoreEnergyAdTime;
        // A null time means no wait is running. The offer is refused while a time is stored or no
        // video is ready, and the countdown appears only in the first case.
        if (next is not null || !AdManager.IsRewardedVideoAdReady)
        {
            SetAvailable(false);
            if (next is not { } t)
            {
                _adTimer?.SceneObject.SetActive(false);
                return;
            }
            var remaining = t - UnbiasedTime.UtcNow;
            if (remaining > TimeSpan.Zero)
            {
                ShowWait(remaining);
                return;
            }
            // Clearing the time marks the wait as finished, so later frames depend on the video
            // alone. With a video ready, this same frame goes on to bring the offer back.
            GameData.NextRestoreEnergyAdTime = null;
            // The wait is over; the offer comes back only with a video ready.
            if (!AdManager.IsRewardedVideoAdReady)
            {
                _adTimer?.SceneObject.SetActive(false);
                return;
            }
        }
        SetAvailable(true);
        _adTimer?.SceneObject.SetActive(false);
    }

    private void ShowWait(TimeSpan remaining)
    {
        if (_adTimer is null)
            return;
        _adTimer.SceneObject.SetActive(true);
        // A remaining 90 seconds give (1, 30), shown as 1:30 in the default format. The text is
        // left alone until the pair changes, although this runs every frame of the wait.
        var wait = ((int)remaining.TotalMinutes, remaining.Seconds);
        if (wait == _shownWait)
            return;
        _shownWait = wait;
        _adTimer.Text = string.Format(CultureInfo.InvariantCulture, _adTimerFormat, wait.Item1, wait.Item2);
    }

    /// <summary>
    /// Swaps the two backgrounds, one being the reverse of the other, and sets the button to match.
    /// The button is written only on a change because OnFrame calls this continually.
    /// </summary>
    private void SetAvailable(bool available)
    {
        _adAvailableBackground?.SetActive(available);
        _adUnavailableBackground?.SetActive(!available);
        if (_adRestoreButton is not null && _adRestoreButton.IsInteractive != available)
            _adRestoreButton.IsInteractive = available;
    }

    /// <summary>
    /// Checks the balance before charging, so a player who is short loses nothing and gains no
    /// energy. The window stays open, so a refill can be bought again.
    /// </summary>
    private static void Buy(Money cost, int energy)
    {
        if (!GameData.Resources.HasEnoughResource(cost, true))
            return;
        GameData.Resources.Charge(cost);
        AddEnergy(energy);
    }

    /// <summary>
    /// Adds to the current amount with no upper limit: 4 energy and a refill of 5 make 9. Setting
    /// Value is also what the energy label of AdventuresWindow listens for through Changed.
    /// </summary>
    private static void AddEnergy(int energy)
    {
        var current = GameData.Resources.Energy;
        current.Value = (int)current.Value + energy;
    }
}
