/*
 * Turns the remaining time into text with the component's format and passes it to the localised
 * label as its parameter, only when the hours, minutes or seconds have changed.
 */
using System.Globalization;
using Korvane.Engine;

namespace Korvane.UI.Components;

/// <summary>A countdown placed with {0} into a localised text.</summary>
public class TimeoutLocalizedLabel : TimeoutComponent
{
    [Data] private TextLocalizator? _label;

    /// <summary>
    /// Null until the first refresh with a label, so that one gets through even at zero time.
    /// </summary>
    private (int, int, int)? _shown;

    protected override void Refresh()
    {
        base.Refresh();
        if (_label is null)
            return;
        var fields = Fields(RemainingTime);
        if (_shown == fields)
            return;
        _shown = fields;
        _label.SetParams(string.Format(CultureInfo.InvariantCulture, Format, fields.Hours, fields.Minutes, fields.Seconds));
    }
}
