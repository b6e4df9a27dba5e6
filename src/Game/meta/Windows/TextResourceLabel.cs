/*
 * Stores the amount and rewrites the text at each assignment, with culture-independent digits and
 * no grouping, so 1200 reads "1200"; without a label only the number is kept.
 */
using System.Globalization;
using Korvane.Engine;

namespace Korvane.UI.Windows.RewardWindows;

/// <summary>The arrived amount as a number.</summary>
public class TextResourceLabel : ResourceLabel
{
    [Data] private Label? _label;
    private int _value;

    public override int Value
    {
        get => _value;
        set
        {
            _value = value;
            if (_label is not null)
                _label.Text = value.ToString(CultureInfo.InvariantCulture);
        }
    }
}
