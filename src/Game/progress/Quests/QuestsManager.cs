namespace Korvane.Objectives.Quests;

/// <summary>
/// Stand-in for the quest manager until the objectives land: only the number of quest slots, which
/// the player data keeps three of.
/// </summary>
public class QuestsManager
{
    public static int MaxQuestsCount { get; internal set; } = 3;

    public static List<QuestModel?> QuestsModels { get; } = [];

    public static bool AreQuestsAvailable { get; set; }

    public static void MarkModelsAsViewed()
    {
        foreach (var model in QuestsModels)
            if (model is not null)
                model.IsUpdated = false;
    }
}
