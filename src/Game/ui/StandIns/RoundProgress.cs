using System.Globalization;
using Korvane.Engine;

namespace Korvane.UI;

/// <summary>Stand-in for the round's progress bar until the round HUD lands: the round's points on a plate.</summary>
public class RoundProgress : Behaviour
{
    [Data] private Label? _pointsLabel;

    public int Points { get; private set; }

    public void Show(int points)
    {
        Points = points;
        SceneObject.SetActive(true);
        if (_pointsLabel is not null)
            _pointsLabel.Text = points.ToString(CultureInfo.InvariantCulture);
    }

    public void Hide() => SceneObject.SetActive(false);
}
