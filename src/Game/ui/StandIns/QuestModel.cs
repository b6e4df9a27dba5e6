namespace Korvane.Objectives.Quests;

/// <summary>Stand-in for one quest's state until the objectives land.</summary>
public class QuestModel
{
    public bool IsUpdated { get; set; }
    public bool IsComplete { get; set; }
}
