using System.Globalization;
using Korvane.Engine;

namespace Korvane.UI;

/// <summary>Stand-in for the round's counters until the round HUD lands: the points, redrawn when they change.</summary>
public class RoundPointsCounter : DisplayableComponent
{
    [Data] private Label? _label;

    private int _shown = -1;

    protected override void OnFrame()
    {
        var points = (int)GameController.Points;
        if (points == _shown || _label is null)
            return;
        _shown = points;
        _label.Text = points.ToString(CultureInfo.InvariantCulture);
    }
}
