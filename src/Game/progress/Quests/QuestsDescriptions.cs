/*
 * Looks quests up by id and draws a random one the player can be given. A draw collects the
 * indexes of the quests that pass the highscore, availability and tower checks, then picks one. If
 * none pass, it clears the unavailable ids and collects once more. Callers must expect null from a
 * lookup and -1 from a draw.
 */
using Assets.Scripts.Extentions;
using Korvane.Engine;

namespace Korvane.Objectives.Quests;

/// <summary>The quest catalogue: a quest id is an index into it; the tutorial quest has an id of its own.</summary>
public sealed class QuestsDescriptions : SingletonResourcesAsset<QuestsDescriptions>
{
    public const string UnexpectedIdMessage = "Unexpected questId: ";
    public const string NoRandomIdMessage = "Unable to provide a valid random QuestId!";
    private const int SpellDeathIndex = 20;
    private const int AnySpellIndex = 14;

    [Data] private List<QuestData> _data = [];
    [Data] private QuestData? _tutorialQuestDescription;

    public static int GetTutorialQuestId => 10000;

    public IReadOnlyList<QuestData> Data => _data;

    public QuestData? this[int questId]
    {
        get
        {
            // The catalogue's own range is tried first, then the tutorial id; anything else is
            // logged and gives null.
            if (questId >= 0 && questId < _data.Count)
                return _data[questId];
            if (questId == GetTutorialQuestId)
                return _tutorialQuestDescription;
            Log.Error(UnexpectedIdMessage + questId);
            return null;
        }
    }

    public static QuestData? GetDescription(int questId) => Instance?[questId];

    public static int GetRandomQuestId() => Instance?.DrawQuestId() ?? -1;

    private int DrawQuestId()
    {
        var candidates = Candidates();
        if (candidates.Count == 0)
        {
            // Helps only when the unavailable ids were what ruled quests out; highscore and tower
            // checks still hold on the second pass.
            GameData.Quests.ClearUnavailableQuestIds();
            candidates = Candidates();
        }
        if (candidates.Count == 0)
        {
            GameData.Quests.ClearUnavailableQuestIds();
            Log.Error(NoRandomIdMessage);
            return -1;
        }
        return candidates[GameRandom.Range(0, candidates.Count)];
    }

    // Kept between draws (a draw reads it at once): grown anew, it made 600 B at every draw.
    private readonly List<int> _candidates = [];

    private List<int> Candidates()
    {
        var highscore = GameData.GetWorldHighscore(WorldName.Summerland);
        var unavailable = GameData.Quests.UnavailableIds;
        var towerLevel = (int)GameData.Tower.CurrentLevel.Value;
        Dictionary<SpellType, int>? spells = null;
        // The same list is handed out each time, so a result must be read before the next call
        // clears it.
        var candidates = _candidates;
        candidates.Clear();
        for (var i = 0; i < _data.Count; i++)
        {
            var quest = _data[i];
            // The highscore must be strictly greater: at 100, a quest requiring 99 passes and one
            // requiring 100 waits.
            if (quest.RequiredHighscore >= highscore || unavailable.Contains(i))
                continue;
            // The count is checked before the parameters are read by index. Such a quest needs a
            // tower level above 0 and, unless its last parameter is AnySpellIndex, a matching
            // spell the player owns.
            if (quest.ObjectiveType == ObjectiveType.Destroy && quest.Parameters.Count == 4 && quest.Parameters[1] == SpellDeathIndex)
            {
                if (towerLevel <= 0)
                    continue;
                // Fetched at most once per pass, and only when a quest needs it.
                spells ??= GameData.Tower.AvailableSpells;
                if (quest.Parameters[3] != AnySpellIndex && !OffersSpell(spells, quest.Parameters[3]))
                    continue;
            }
            candidates.Add(i);
        }
        return candidates;
    }

    private static bool OffersSpell(Dictionary<SpellType, int> spells, int spellIndex)
    {
        // An index with no matching enum value counts as not offered, so its quest is left out.
        if (!EnumIndex.TryGet<ObjectiveSpellType>(spellIndex, out var wanted))
            return false;
        foreach (var (spell, level) in spells)
            if (level > 0 && spell.ToObjectiveSpellType() == wanted)
                return true;
        return false;
    }
}
