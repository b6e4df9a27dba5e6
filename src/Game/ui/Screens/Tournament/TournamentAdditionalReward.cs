using Korvane.Engine;

namespace Korvane.UI.Screens.Tournament;

/// <summary>A row of the reward table for a range of places.</summary>
public class TournamentAdditionalReward : Behaviour
{
    [Data] private TextLocalizator? _descriptionLabel;
    [Data] private Label? _valueLabel;

    public void SetData(int firstPosition, int lastPosition, int trophies)
    {
        _descriptionLabel?.SetParams(firstPosition + 1, lastPosition);
        if (_valueLabel is not null)
            _valueLabel.Text = Money.ToString(trophies, ResourceType.Trophies);
    }
}
