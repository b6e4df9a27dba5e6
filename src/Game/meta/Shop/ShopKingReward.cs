using System.Globalization;
using Korvane.Engine;

namespace Korvane.UI.Screens.Shop;

/// <summary>The shop's king's-gift tile: a bar filling towards the next gift with its countdown, then a button to the king's chest.</summary>
public class ShopKingReward : Behaviour
{
    [Data] private ButtonComponent? _button;
    [Data] private Image? _fillImage;
    [Data] private SceneObject? _takeRewardLabel;
    [Data] private SceneObject? _nextRewardInLabel;
    [Data] private Label? _timeoutLabel;
    [Data] private string _format = "{0:00}:{1:00}:{2:00}";

    private static readonly Action<ButtonComponent> OnClick = static _ => WindowsManager.KingsChestWindow.Show();

    private int _shownSeconds = int.MinValue;

    public ButtonComponent? Button => _button;

    protected override void OnCreated() => ButtonComponent.Subscribe(_button, OnClick);

    protected override void OnDestroyed() => ButtonComponent.Unsubscribe(_button, OnClick);

    protected override void OnFrame()
    {
        var remaining = GameData.NextGiftTime.Value - UnbiasedTime.UtcNow;
        var interval = GameSettings.GetKingsChestSpawnInterval(GameSettings.KingChestsAmount.Value);
        var fill = Fill(remaining, interval);
        if (_fillImage is not null)
            _fillImage.FillAmount = fill;
        var waiting = fill < 1f;
        if (_button is not null && _button.IsInteractive == waiting)
            _button.IsInteractive = !waiting;
        _takeRewardLabel?.SetActive(!waiting);
        _nextRewardInLabel?.SetActive(waiting);
        _timeoutLabel?.SceneObject.SetActive(waiting);
        if (!waiting || _timeoutLabel is null)
            return;
        // The text changes once a second; formatting it every frame would allocate every frame.
        var seconds = (int)Math.Ceiling(remaining.TotalSeconds);
        if (seconds == _shownSeconds)
            return;
        _shownSeconds = seconds;
        _timeoutLabel.Text = Countdown(_format, remaining);
    }

    /// <summary>The bar: full once the gift is due; with no interval yet, empty while the gift is still ahead.</summary>
    public static float Fill(TimeSpan remaining, TimeSpan interval)
    {
        if (interval <= TimeSpan.Zero)
            return remaining <= TimeSpan.Zero ? 1f : 0f;
        return Math.Min(1f, 1f - (float)(remaining.TotalSeconds / interval.TotalSeconds));
    }

    /// <summary>The hours, minutes and seconds components of the wait, as the format puts them (hours past a day wrap).</summary>
    public static string Countdown(string format, TimeSpan remaining) =>
        string.Format(CultureInfo.InvariantCulture, format, remaining.Hours, remaining.Minutes, remaining.Seconds);
}
