using Korvane.Engine;
using Korvane.Level.Chests;
using Korvane.LockedChests;

namespace Assets.Scripts.Game;

/// <summary>
/// Decides, for each place a new block offers, whether a locked chest goes there. Tutorial chests
/// come first; then each rarity's chance builds up with the real time since one was last collected.
/// </summary>
public sealed class LockedChestsSpawner : SceneSingleton<LockedChestsSpawner>
{
    private const float MinSecondsSinceCollected = 300f;

    // Weighed for every place a new block offers: no array per call.
    private static readonly LockedChestRarity[] Rarities = Enum.GetValues<LockedChestRarity>();

    [Data] private int _minRequiredSession = 3;
    [Data] private int _maxTutorialChestsCount = 1;
    [Data] private float _spawnDelay = 60f;
    private float _previousSpawnTimestamp;

    internal void SetUp(int minRequiredSession, int maxTutorialChestsCount, float spawnDelay)
    {
        _minRequiredSession = minRequiredSession;
        _maxTutorialChestsCount = maxTutorialChestsCount;
        _spawnDelay = spawnDelay;
        _previousSpawnTimestamp = 0f;
    }

    public HelmetChest? RequestChest()
    {
        if (GameSettings.GameSessionsAmount < _minRequiredSession)
            return null;
        var now = (float)Runtime!.Clock.Time;
        if (now - _previousSpawnTimestamp < _spawnDelay)
            return null;

        if (GameData.LockedChests.GetGatheredLockedChestsCountByRarity(LockedChestRarity.Tutorial) < _maxTutorialChestsCount)
        {
            var tutorial = LockedChestsDescriptions.Get(LockedChestRarity.Tutorial);
            if (tutorial is null || tutorial.SpawnProbability <= GameRandom.Range(0, 100))
                return null;
            _previousSpawnTimestamp = now;
            return tutorial.Chest;
        }

        var draw = GameRandom.Range(0f, 100f);
        var scale = 0f;
        var world = LevelController.CurrentWorldName.Value;
        foreach (var rarity in Rarities)
        {
            if (rarity == LockedChestRarity.Tutorial || FindRow(rarity) is not { } row || row.WorldName != world)
                continue;
            var elapsed = (float)(UnbiasedTime.UtcNow - GameData.LockedChests.GetPreviousSpawnDateTime(rarity, row.SpawnDelay)).TotalSeconds;
            var weight = elapsed < MinSecondsSinceCollected || row.SpawnDelay <= 0 ? 0f : elapsed / row.SpawnDelay;
            scale += Math.Min(weight * row.PhaseCoef * row.SpawnProbability, row.SpawnProbability);
            if (draw < scale)
            {
                _previousSpawnTimestamp = now;
                return row.Chest;
            }
        }
        return null;
    }

    // A rarity the catalogue has no row for is passed over quietly: not every rarity is placed in a level.
    private static LockedChestDescription? FindRow(LockedChestRarity rarity)
    {
        if (LockedChestsDescriptions.Instance is not { } catalogue)
            return null;
        var rows = catalogue.Descriptions;
        for (var i = 0; i < rows.Count; i++)
            if (rows[i].Type == rarity)
                return rows[i];
        return null;
    }
}
