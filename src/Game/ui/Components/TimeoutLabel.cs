using System.Globalization;
using Korvane.Engine;

namespace Korvane.UI.Components;

/// <summary>A countdown printed into a label with the component's format; the text is rebuilt only when a field changes.</summary>
public class TimeoutLabel : TimeoutComponent
{
    [Data] private Label? _label;

    private (int, int, int)? _shown;

    public Label? Label => _label;

    // The countdown is written into the label: the room for it is made with the page.
    protected override void OnMadeAhead() => _label?.ReserveText();

    protected override void Refresh()
    {
        base.Refresh();
        if (_label is null)
            return;
        var fields = Fields(RemainingTime);
        if (_shown == fields)
            return;
        _shown = fields;
        LabelFormats.Show(_label, Format, fields.Hours, fields.Minutes, fields.Seconds);
    }
}
