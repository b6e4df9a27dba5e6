/*
 * Checks when LockedChestsSpawner offers a chest and which rarity it picks, using the authored
 * catalogue in LockedChestsDescriptions. Each spawner test first sets the limits with SetUp, then
 * prepares the session count, phase or last spawn times and counts the answers of many requests
 * through Offered. The spawner is a shared singleton, so a test must not rely on limits set
 * elsewhere.
 */
using Assets.Scripts.Game;
using Korvane.Game.Tests.Round;
using Korvane.Level.Chests;
using Korvane.LockedChests;

namespace Korvane.Game.Tests.Chests;

/// <summary>When a locked chest is offered to a new block, against the authored catalogue.</summary>
public sealed class LockedChestsSpawnerTests : IDisposable
{
    /// <summary>
    /// The session count of 5 sits on the limit used below: a minimum of 6 refuses, a minimum of 5
    /// lets chests through.
    /// </summary>
    private readonly RoundHost _round = new(sessions: 5);
    private readonly LockedChestsSpawner _spawner = LockedChestsSpawner.Instance;

    public void Dispose() => _round.Dispose();

    /// <summary>
    /// Repeats the request, since each one is a random draw, and returns how many gave a chest. A
    /// rarity that was not offered has no key in the dictionary, so it has to be read with a
    /// default.
    /// </summary>
    private int Offered(int requests, out Dictionary<LockedChestRarity, int> byRarity)
    {
        byRarity = [];
        var count = 0;
        for (var i = 0; i < requests; i++)
        {
            if (_spawner.RequestChest() is not { } chest)
                continue;
            count++;
            byRarity[chest.Rarity] = byRarity.GetValueOrDefault(chest.Rarity) + 1;
        }
        return count;
    }

    [Fact]
    public void No_chest_before_the_required_rounds_or_within_the_delay_and_the_tutorial_chest_first()
    {
        _spawner.SetUp(minRequiredSession: 6, maxTutorialChestsCount: 1, spawnDelay: 0f);
        Assert.Equal(0, Offered(50, out _));

        _spawner.SetUp(minRequiredSession: 5, maxTutorialChestsCount: 1, spawnDelay: 1000f);
        Assert.Equal(0, Offered(50, out _));

        _spawner.SetUp(minRequiredSession: 5, maxTutorialChestsCount: 1, spawnDelay: 0f);
        Assert.Equal(LockedChestRarity.Tutorial, _spawner.RequestChest()!.Rarity);
    }

    [Fact]
    public void Chances_build_up_only_after_five_minutes_since_a_rarity_was_collected()
    {
        // Zero tutorial chests keeps the tutorial rule from answering first, which would hide the
        // draw by rarity.
        _spawner.SetUp(minRequiredSession: 0, maxTutorialChestsCount: 0, spawnDelay: 0f);
        foreach (var rarity in Enum.GetValues<LockedChestRarity>())
            GameData.LockedChests.SetPreviousSpawnDateTime(rarity, UnbiasedTime.UtcNow.AddSeconds(-200));
        Assert.Equal(0, Offered(300, out _));

        GameController.Phase = 0;
        // Never collected counts as a whole spawn delay ago: at phase 0 (coefficient 0.5) common 10,
        // rare 5 and epic 2.5 of every 100 draws, on one cumulative scale.
        foreach (var rarity in Enum.GetValues<LockedChestRarity>())
            GameData.LockedChests.SetPreviousSpawnDateTime(rarity, UnbiasedTime.UtcNow.AddSeconds(-LockedChestsDescriptions.Get(rarity)!.SpawnDelay));
        // The chances add up to 17.5 in 100, so 4000 draws give about 700 chests, of which about
        // 400 common and 100 epic. The bounds leave room for random spread.
        var offered = Offered(4000, out var byRarity);
        Assert.InRange(offered, 560, 840);
        Assert.InRange(byRarity.GetValueOrDefault(LockedChestRarity.Common), 300, 500);
        Assert.InRange(byRarity.GetValueOrDefault(LockedChestRarity.Epic), 50, 160);
        Assert.False(byRarity.ContainsKey(LockedChestRarity.Tropical));
    }

    [Fact]
    public void A_phase_beyond_the_coefficients_uses_the_last_and_a_missing_rarity_is_reported()
    {
        GameController.Phase = 40;
        // Reading the coefficient with phase 40 must clamp to the last entry instead of running
        // past the end of the list.
        Assert.Equal(1.5f, LockedChestsDescriptions.Get(LockedChestRarity.Common)!.PhaseCoef);
        Assert.Null(LockedChestsDescriptions.Get((LockedChestRarity)42));
        Assert.Contains("Unexpected chest rarity: 42", _round.Errors);
    }

    [Fact]
    public void Every_row_can_give_a_character_and_a_new_one_while_any_is_left()
    {
        foreach (var row in LockedChestsDescriptions.Instance!.Descriptions)
        {
            Assert.NotEmpty(row.Characters);
            Assert.IsType<HelmetChest>(row.Chest);
            Assert.Equal(row.Type, row.Chest!.Rarity);
            var fresh = row.TryGetNewCharacter();
            // A character already collected is accepted only when the row has no uncollected one
            // left.
            Assert.False(GameData.Characters.IsCollected(fresh.Id) && row.Characters.Any(c => !GameData.Characters.IsCollected(c.Id)));
        }
    }
}
