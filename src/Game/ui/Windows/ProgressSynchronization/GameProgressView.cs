using System.Globalization;
using Assets.Scripts.Services.ProgressSavingSystem;
using Korvane.Engine;

namespace Korvane.UI.Windows.ProgressSynchronization;

/// <summary>Five figures of one snapshot: characters, tower level, home highscore, stars and crowns.</summary>
public sealed class GameProgressView : Behaviour
{
    [Data] private Label? _charactersCountLabel;
    [Data] private Label? _towerLevelLabel;
    [Data] private Label? _highscoreLabel;
    [Data] private Label? _starsLabel;
    [Data] private Label? _crownsLabel;

    private GameProgress? _gameProgress;

    public GameProgress? GameProgress
    {
        get => _gameProgress;
        set
        {
            _gameProgress = value;
            if (value is null)
                return;
            Write(_charactersCountLabel, value.AvailableCharacters.Count);
            Write(_towerLevelLabel, value.TowerLevel);
            Write(_highscoreLabel, value.SummerlandVolcanoHighscore);
            Write(_starsLabel, value.StarsCount);
            Write(_crownsLabel, value.CrownsCount);
        }
    }

    private static void Write(Label? label, int value)
    {
        if (label is not null)
            label.Text = value.ToString(CultureInfo.InvariantCulture);
    }
}
