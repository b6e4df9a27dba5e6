using System.Globalization;
using Korvane.Engine;

namespace Korvane.UI.Components;

/// <summary>A countdown printed into a label with the component's format; the text is rebuilt only when a field changes.</summary>
public class TimeoutLabel : TimeoutComponent
{
    [Data] private Label? _label;

    private (int, int, int)? _shown;

    public Label? Label => _label;

    protected override void Refresh()
    {
        base.Refresh();
        if (_label is null)
            return;
        var fields = Fields(RemainingTime);
        if (_shown == fields)
            return;
        _shown = fields;
        _label.Text = string.Format(CultureInfo.InvariantCulture, LabelFormats.Parsed(Format), fields.Hours, fields.Minutes, fields.Seconds);
    }
}
