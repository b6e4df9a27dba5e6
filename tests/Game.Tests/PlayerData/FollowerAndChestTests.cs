/*
 * Checks the locked chest slots and the followers of the static game data against the records in
 * the store. The constructor subscribes to the chest event and collects the announced slot
 * numbers, and Dispose unsubscribes before the host closes. Tests often write raw preference
 * values first, so they also pin the key names and the numbers stored for each state, rarity and
 * follower.
 */
using SlotState = GameData.LockedChests.SlotData.SlotState;

namespace Korvane.Game.Tests.PlayerData;

public sealed class FollowerAndChestTests : IDisposable
{
    private readonly PlayerDataHost _host = new();
    private readonly List<int> _added = [];

    public FollowerAndChestTests() => GameData.LockedChests.ChestAdded += OnChestAdded;

    public void Dispose()
    {
        // The event is static, so a handler left behind would keep this instance alive and hear
        // the chests of later tests.
        GameData.LockedChests.ChestAdded -= OnChestAdded;
        _host.Dispose();
    }

    private void OnChestAdded(int slot) => _added.Add(slot);

    [Fact]
    public void A_chest_goes_into_the_first_empty_slot_and_is_announced_with_it()
    {
        // Any state other than empty makes a slot taken: 1 is Occupied, and 3 is passed over as
        // well, which leaves slot 2 as the first free one.
        _host.Preferences.SetInt("Slot0State", 1);
        _host.Preferences.SetInt("Slot1State", 3);
        var before = DateTime.UtcNow;
        var heardState = new List<SlotState>();
        GameData.LockedChests.Data[2].State.Changed += heardState.Add;

        Assert.True(GameData.LockedChests.TryAddChest(LockedChestRarity.Epic));

        Assert.Equal([2], _added);
        Assert.Equal([SlotState.Occupied], heardState);
        Assert.Equal((1, 2), (_host.PlainInt("Slot2State"), _host.PlainInt("Slot2ChestRarity")));
        Assert.Equal(1, GameData.LockedChests.GetGatheredLockedChestsCountByRarity(LockedChestRarity.Epic));
        // The spawn time was stamped during the call, so it lies between the two clock readings.
        Assert.InRange(GameData.LockedChests.GetPreviousSpawnDateTime(LockedChestRarity.Epic, 0), before, DateTime.UtcNow);
    }

    [Fact]
    public void With_every_slot_taken_the_chest_is_refused_and_nothing_is_stored()
    {
        for (var i = 0; i < 4; i++)
            GameData.LockedChests.Data[i].State.Value = SlotState.Occupied;

        Assert.False(GameData.LockedChests.TryAddChest(LockedChestRarity.Rare));

        // A refused chest still raises the event, with -1 in place of a slot, so subscribers must
        // expect that value.
        Assert.Equal([-1], _added);
        Assert.False(_host.Preferences.HasKey("GatheredRareChestsCount"));
        Assert.False(_host.Preferences.HasKey("Slot0ChestRarity"));
    }

    [Fact]
    public void Gathered_chests_leave_out_tournament_prizes_and_an_unseen_rarity_dates_back_by_the_offset()
    {
        GameData.LockedChests.SetGatheredLockedChestsCountByRarity(LockedChestRarity.Common, 3);
        GameData.LockedChests.SetGatheredLockedChestsCountByRarity(LockedChestRarity.Tournament, 2);

        // 3 common and 2 tournament chests count as 3, not 5.
        Assert.Equal(3, GameData.LockedChests.GatheredChestsCount);
        // No Ghost chest has been recorded, so its previous spawn is taken as now minus the given
        // 600 seconds. The 5 seconds either way allow for the time between clock readings.
        var expected = DateTime.UtcNow.AddSeconds(-600);
        Assert.InRange(GameData.LockedChests.GetPreviousSpawnDateTime(LockedChestRarity.Ghost, 600), expected.AddSeconds(-5), expected.AddSeconds(5));
    }

    [Fact]
    public void The_angel_and_the_test_drive_follower_are_available_without_a_rescue()
    {
        Assert.True(GameData.Followers.GetIsFollowerAvailable(FollowerType.Angel));
        Assert.False(GameData.Followers.GetIsFollowerAvailable(FollowerType.Princess));

        GameData.Followers.TestDriveFollowerType = FollowerType.Princess;
        GameData.Followers.SetWasFollowerSaved(FollowerType.Elf, true);

        Assert.True(GameData.Followers.GetIsFollowerAvailable(FollowerType.Princess));
        Assert.True(GameData.Followers.GetIsFollowerAvailable(FollowerType.Elf));
        Assert.False(GameData.Followers.GetIsFollowerAvailable(FollowerType.Fay));
    }

    /// <summary>
    /// Enum.TryParse alone would accept "3" and "Princess,Elf", so the reader has to be stricter:
    /// only the exact name in its exact case counts, and other text gives null.
    /// </summary>
    [Theory]
    [InlineData("Falcon", FollowerType.Falcon)]
    [InlineData("falcon", null)]
    [InlineData("3", null)]
    [InlineData("Princess,Elf", null)]
    [InlineData("", null)]
    public void The_test_drive_follower_is_read_by_its_exact_name(string stored, FollowerType? expected)
    {
        _host.Preferences.SetString("FollowersTestDriveCharacterId", stored);

        Assert.Equal(expected, GameData.Followers.TestDriveFollowerType);
    }

    [Fact]
    public void Saved_followers_are_set_as_a_whole_and_the_selection_none_is_minus_one()
    {
        GameData.Followers.SetWasFollowerSaved(FollowerType.Fay, true);
        // Puts a raw 2 where a flag is expected; after the whole set is assigned, the wizard is
        // not among the saved.
        _host.Preferences.SetInt("IsWizardWasSaved", 2);
        GameData.Followers.SavedFollowers = [FollowerType.Vikings, FollowerType.Princess];

        // Assigned as Vikings then Princess but read back the other way round, so the order given
        // is not kept.
        Assert.Equal([FollowerType.Princess, FollowerType.Vikings], GameData.Followers.SavedFollowers);
        Assert.Equal(0, _host.PlainInt("IsFayWasSaved"));

        GameData.Followers.SelectedFollowerType.Value = FollowerType.Princess;
        // Princess is stored as 0, so 0 cannot stand for no selection; that is why null becomes
        // -1.
        Assert.Equal(0, _host.PlainInt("SelectedFolowerType"));
        GameData.Followers.SelectedFollowerType.Value = null;
        Assert.Equal(-1, _host.PlainInt("SelectedFolowerType"));
    }
}
