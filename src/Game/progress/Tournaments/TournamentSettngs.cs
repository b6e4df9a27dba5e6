/*
 * Reads tournament settings from one shared asset through static members that tolerate its
 * absence: price 0, tournaments locked, no objectives. TournamentManager turns a tournament's
 * ObjectiveId into its objective through GetObjectiveData.
 */
using Korvane.Engine;

namespace Korvane.Objectives.Tournaments;

/// <summary>Tournament settings: the booster's price, the session that unlocks tournaments and their objectives.</summary>
public sealed class TournamentSettngs : SingletonResourcesAsset<TournamentSettngs>
{
    public const string OutOfBoundsMessage = "ObjectiveId {0} is out boundaries [0-{1}]";

    private static readonly System.Text.CompositeFormat OutOfBoundsFormat = System.Text.CompositeFormat.Parse(OutOfBoundsMessage);

    [Data] private int _boosterPrice;
    [Data] private int _unlockRound;
    [Data] private ObjectiveData[] _tournamentObjectives = [];

    public static int BoosterPrice => Instance?._boosterPrice ?? 0;

    /// <summary>
    /// The unlocking session itself counts: with _unlockRound at 5, 4 sessions leave tournaments
    /// locked and 5 open them.
    /// </summary>
    public static bool AreTournamentsUnlocked => Instance is { } settings && GameSettings.GameSessionsAmount >= settings._unlockRound;

    public IReadOnlyList<ObjectiveData> TournamentObjectives => _tournamentObjectives;

    public static ObjectiveData? GetObjectiveData(int objectiveId)
    {
        var objectives = Instance?._tournamentObjectives ?? [];
        // Ids are array positions, so reordering the asset's list changes which objective an id
        // means. With 3 entries, 0 to 2 pass, while 3 or -1 logs an error and gives null.
        if (objectiveId >= 0 && objectiveId < objectives.Length)
            return objectives[objectiveId];
        Log.Error(string.Format(System.Globalization.CultureInfo.InvariantCulture, OutOfBoundsFormat, objectiveId, objectives.Length));
        return null;
    }
}
