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
            var (characters, towerLevel, highscore, stars, crowns) = Figures(value);
            Write(_charactersCountLabel, characters);
            Write(_towerLevelLabel, towerLevel);
            Write(_highscoreLabel, highscore);
            Write(_starsLabel, stars);
            Write(_crownsLabel, crowns);
        }
    }

    /// <summary>The five figures the view shows; two snapshots with the same figures look alike to the player.</summary>
    public static (int Characters, int TowerLevel, int Highscore, int Stars, int Crowns) Figures(GameProgress progress) =>
        (progress.AvailableCharacters.Count, progress.TowerLevel, progress.SummerlandVolcanoHighscore, progress.StarsCount, progress.CrownsCount);

    private static void Write(Label? label, int value)
    {
        if (label is not null)
            label.Text = value.ToString(CultureInfo.InvariantCulture);
    }
}
