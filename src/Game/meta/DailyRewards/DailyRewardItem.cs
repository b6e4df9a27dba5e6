/*
 * Draws one day from the shared state in GameData.DailyReward and keeps just its own index.
 * Setting DayIndex fills the labels and then calls UpdateCollectState, which must be called again
 * whenever the next index or time moves.
 */
using System.Globalization;
using Korvane.Engine;

namespace Korvane.UI;

/// <summary>One day of the daily gifts: its number and amount, a glow while due, a tick once collected.</summary>
public class DailyRewardItem : Behaviour
{
    [Data] private Label? _valueLabel;
    [Data] private SceneObject? _cartoonLight;
    [Data] private SceneObject? _receivedBackground;
    [Data] private SceneObject? _receivedMark;
    [Data] private TextLocalizator? _dayLabel;

    private int _dayIndex;

    public int DayIndex
    {
        get => _dayIndex;
        set
        {
            _dayIndex = value;
            _dayLabel?.SetParams(value + 1);
            var days = GameSettings.DailyRewardItemsData;
            // A day with a Character gets no amount written here, so its label keeps the text it
            // had.
            if (value >= 0 && value < days.Length && days[value].Character is null && _valueLabel is not null)
                _valueLabel.Text = days[value].ResourceAmount.ToString(CultureInfo.InvariantCulture);
            UpdateCollectState();
        }
    }

    public bool IsDue => _dayIndex == GameData.DailyReward.NextRewardIndex && GameData.DailyReward.NextRewardTime < UnbiasedTime.UtcNow;

    /// <summary>
    /// With NextRewardIndex at 2, days 0 and 1 are collected, day 2 may be due and day 3 is
    /// neither.
    /// </summary>
    public bool IsCollected => _dayIndex < GameData.DailyReward.NextRewardIndex;

    public void UpdateCollectState()
    {
        _dayLabel?.SetParams(_dayIndex + 1);
        _cartoonLight?.SetActive(IsDue);
        var collected = IsCollected;
        _receivedBackground?.SetActive(collected);
        _receivedMark?.SetActive(collected);
    }
}
