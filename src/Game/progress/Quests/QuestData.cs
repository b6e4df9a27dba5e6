using Korvane.Engine;

namespace Korvane.Objectives.Quests;

/// <summary>A quest of the catalogue: an objective, how often to achieve it and the highscore it waits for.</summary>
public class QuestData : ObjectiveData
{
    [Data] private int _requiredHighscore;
    [Data] private int _counter;

    public QuestData()
    {
    }

    public QuestData(string title, int counter, int requiredHighscore, ObjectiveType objectiveType, params int[] parameters)
        : base(title, objectiveType, parameters)
    {
        _counter = counter;
        _requiredHighscore = requiredHighscore;
    }

    /// <summary>The player's Summerland highscore must exceed this before the quest is drawn.</summary>
    public int RequiredHighscore => _requiredHighscore;

    public int RequiredCounterValue => _counter;
}
