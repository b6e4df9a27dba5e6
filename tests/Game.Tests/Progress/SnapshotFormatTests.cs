/*
 * Checks how GameProgress turns the player's progress into bytes and back. The constructor fills
 * the static game data with known device values, and Fixture lays out the bytes of any revision
 * from 1 to 18 by hand. The tests read those bytes, or bytes the game wrote, and compare fields
 * one by one or whole snapshots through JsonOf. Further tests reuse one snapshot object for
 * several readings, and feed in damaged bytes that must be refused without a throw.
 */
using Assets.Scripts.Services.ProgressSavingSystem;
using Korvane.Engine;
using Korvane.Game.Tests.Foundation;
using Korvane.TowerComponents;

namespace Korvane.Game.Tests.Progress;

/// <summary>The binary snapshot: revision 18 written and read back, every older revision read with its fill rules.</summary>
public sealed class SnapshotFormatTests : IDisposable
{
    private static readonly DateTime GiftTime = new(2026, 3, 4, 5, 6, 7, DateTimeKind.Utc);
    private static readonly DateTime OfferTime = new(2026, 4, 5, 6, 7, 8, DateTimeKind.Utc);
    private static readonly DateTime RewardTime = new(2026, 5, 6, 7, 8, 9, DateTimeKind.Utc);
    private static readonly DateTime DeviceOfferTime = new(2025, 1, 1, 0, 0, 0, DateTimeKind.Utc);

    // Followers block: 11 flags, Elf (2) set. Spells: flags of MagicSword and Dive, or levels 2, 0, 3.
    private static readonly byte[] Followers = [11, 0, 0b100, 0];
    /// <summary>
    /// In this flag form the bits start at the third byte: 0b101 sets entries 0 and 2, which read
    /// as level 1.
    /// </summary>
    private static readonly byte[] SpellFlags = [13, 0, 0b101, 0];
    /// <summary>
    /// Levels start right after the count, three bits each from the lowest bit up. In 0b11_000_010,
    /// entry 0 is 010 = 2, entry 1 is 000, and entry 2 takes 11 plus a zero from the next byte,
    /// giving 3. Thirteen entries need 39 bits, hence five bytes.
    /// </summary>
    private static readonly byte[] SpellLevels = [13, 0b11_000_010, 0, 0, 0, 0];
    // Characters: flags of entries 0 and 2, or levels 1, 0, 2, 0 (entry i at bits 3i..3i+2).
    private static readonly byte[] CharacterFlags = [4, 0, 0b101];
    /// <summary>
    /// Entry 2 has bits 6 and 7, here 10, and bit 0 of the next byte, here 0, which makes level 2.
    /// </summary>
    private static readonly byte[] CharacterLevels = [4, 0b10_000_001, 0];

    private readonly GameTestHost _host = new();

    /// <summary>
    /// Each device value differs from what Fixture writes in the same field, for example 7 stars
    /// against 50, so a test can tell whether a field came from the bytes or was filled from the
    /// device.
    /// </summary>
    public SnapshotFormatTests()
    {
        GameProgress.ResetSerializableCharacters();
        GameData.Resources.Stars.Value = 7;
        GameData.Resources.Crowns.Value = 8;
        GameData.Tower.Power = 9;
        GameData.LockedChests.SetGatheredLockedChestsCountByRarity(LockedChestRarity.Tutorial, 11);
        GameData.LockedChests.SetGatheredLockedChestsCountByRarity(LockedChestRarity.Common, 12);
        GameData.LockedChests.SetGatheredLockedChestsCountByRarity(LockedChestRarity.Rare, 13);
        GameData.LockedChests.SetGatheredLockedChestsCountByRarity(LockedChestRarity.Epic, 14);
        GameData.NextDailyCrownsOfferTime = DeviceOfferTime;
        GameData.SetWorldHighscore(WorldName.Tropics, 17);
        GameData.SetWorldHighscore(WorldName.Ghostland, 18);
        GameData.SetWorldHighscore(WorldName.Downhill, 19);
        GameData.SetWorldHighscore(WorldName.Jotunheim, 20);
        GameData.SetWorldHighscore(WorldName.NightBalloonsParade, 21);
        GameData.Followers.SetWasFollowerSaved(FollowerType.Princess, true);
        GameData.Tower.SetSpellLevel(SpellType.Carnage, 4);
        GameData.Tower.GetSkinData(TowerSkinId.Stone).CollectedPartsCount = 6;
    }

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Worked out anew at each read, so after the characters are reset it gives the new order.
    /// </summary>
    private static string[] CharacterIds => [.. GameProgress.SerializableCharacters.Select(c => c.Id)];

    /// <summary>A snapshot of revision r with every field that revision holds, at that revision's offsets.</summary>
    private static byte[] Fixture(int r)
    {
        // The size of the fixed part, and so where the variable blocks begin. Revision 13 ends at
        // 82; revision 14 adds an index byte and an eight-byte date, which makes 91; revision 16
        // adds two more four-byte scores, which makes 99.
        var variableStart = r switch
        {
            1 => 26, 2 => 27, 3 => 35, 4 => 39, 5 or 6 => 57, 7 => 58, 8 => 66, 9 => 70, 10 or 11 => 74, 12 => 78, 13 => 82, 14 or 15 => 91, _ => 99,
        };
        var b = new SnapshotBytes(variableStart).U16(0, (ushort)r).I32(2, 500).I32(6, 40).I32(10, 2).I32(14, 3).Date(18, GiftTime);
        if (r >= 2) b.Byte(26, 1);
        if (r >= 3) b.I32(27, 50).I32(31, 60);
        if (r >= 4) b.I32(35, 4);
        if (r >= 5) b.I16(39, 1).I32(41, 2).I32(45, 3).I32(49, 4).Byte(53, 1).Byte(54, 0).Byte(55, 1).Byte(56, 1);
        if (r >= 7) b.Byte(57, 0);
        if (r >= 8) b.Date(58, OfferTime);
        if (r >= 9) b.I32(66, 70);
        if (r >= 10) b.I32(70, 8);
        if (r >= 12) b.I32(74, 90);
        if (r >= 13) b.I32(78, 100);
        // Revision 16 put two highscores in front of the daily reward, so the reward's index moved
        // from offset 82 to 90.
        if (r is 14 or 15) b.Byte(82, 5).Date(83, RewardTime);
        if (r >= 16) b.I32(82, 110).I32(86, 120).Byte(90, 5).Date(91, RewardTime);
        // Blocks are appended, so these lines must keep their order: skins, followers, spells,
        // characters. Each but the last has a length byte in front; the character block runs to
        // the end of the bytes.
        if (r >= 17) b.Block(1, 2, 3);
        if (r >= 7) b.Block(Followers);
        if (r >= 6) b.Block(r == 18 ? SpellLevels : SpellFlags);
        return b.Append(r >= 15 ? CharacterLevels : CharacterFlags).ToArray();
    }

    [Theory]
    [InlineData(1)] [InlineData(2)] [InlineData(3)] [InlineData(4)] [InlineData(5)] [InlineData(6)]
    [InlineData(7)] [InlineData(8)] [InlineData(9)] [InlineData(10)] [InlineData(11)] [InlineData(12)]
    [InlineData(13)] [InlineData(14)] [InlineData(15)] [InlineData(16)] [InlineData(17)] [InlineData(18)]
    public void Every_revision_reads_its_fields_and_fills_the_rest(int r)
    {
        var p = GameProgress.FromByteArray(Fixture(r));

        Assert.NotNull(p);
        Assert.Equal(r, p.Revision);
        Assert.Equal(500, p.SummerlandVolcanoHighscore);
        Assert.Equal(40, p.GameSessionsAmount);
        Assert.Equal(3, p.KingChestsAmount);
        Assert.Equal(GiftTime, p.NextGiftTime);
        // Fixture writes 2 at offset 10 for every revision, yet revisions 1 and 2 must read as
        // level 0.
        Assert.Equal(r >= 3 ? 2 : 0, p.TowerLevel);
        Assert.Equal(r >= 2 || GameData.IsTowerGiftChestOpened, p.IsTowerGiftChestOpened);
        Assert.Equal(r >= 3 ? (50, 60) : (7, 8), (p.StarsCount, p.CrownsCount));
        Assert.Equal(r >= 4 ? 4 : 9, p.TowerPower);
        Assert.Equal(r >= 5 ? (1, 2, 3, 4) : (11, 12, 13, 14), (p.TutorialChestsCount, p.CommonChestsCount, p.RareChestsCount, p.EpicChestsCount));
        Assert.Equal(r >= 5 ? (true, false, true, true) : (false, false, false, false),
            (p.IsChestsTutorialComplete, p.IsFollowersTutorialComplete, p.IsQuestsTutorialComplete, p.IsReviveUsed));
        Assert.Equal(r < 7, p.HasSomethingPurchased); // the device flag reads true
        Assert.Equal(r >= 8 ? OfferTime : DeviceOfferTime, p.NextDailyCrownsOfferTime);
        Assert.Equal(r >= 9 ? 70 : 17, p.TropicsHighscore);
        // Older revisions are filled with the full energy from the settings.
        Assert.Equal(r >= 10 ? 8 : GameSettings.MaxEnergyCount, p.EnergyAmount);
        Assert.Equal(r >= 12 ? 90 : 18, p.GhostvilleHighscore);
        Assert.Equal(r >= 13 ? 100 : 19, p.DownhillHighscore);
        Assert.Equal(r >= 16 ? (110, 120) : (20, 21), (p.JotunheimHighscore, p.BalloonsParadeHighscore));
        Assert.Equal(r >= 14 ? (5, RewardTime) : (0, default), ((int)p.NextDailyRewardIndex, p.NextDailyRewardTime));
        Assert.Equal(r >= 17 ? [1, 2, 3] : new byte[] { 6, 0, 0 }, p.TowerSkinsCollectedItemsCount);
        Assert.Equal(r >= 7 ? [FollowerType.Elf] : new[] { FollowerType.Princess }, p.SavedFollowers);

        var spells = p.AvailableSpells;
        // Spells list all thirteen entries, those at level 0 too, while the characters below leave
        // out entries at level 0.
        Assert.Equal(13, spells.Count);
        if (r >= 6)
        {
            Assert.Equal(r == 18 ? (2, 0, 3) : (1, 0, 1), (spells[SpellType.MagicSword], spells[SpellType.MagicSpear], spells[SpellType.Dive]));
            Assert.Equal(0, spells[SpellType.Carnage]);
        }
        else
        {
            // Without a spell block, the levels come from the device, where the constructor set
            // Carnage to 4.
            Assert.Equal(4, spells[SpellType.Carnage]);
        }

        var ids = CharacterIds;
        // Before revision 15 the block says only who is owned, so each flagged character gets its
        // own initial level.
        var initialLevel = GameProgress.SerializableCharacters[2].InitialLevel;
        var expected = r >= 15
            ? new Dictionary<string, int> { [ids[0]] = 1, [ids[2]] = 2 }
            : new Dictionary<string, int> { [ids[0]] = GameProgress.SerializableCharacters[0].InitialLevel, [ids[2]] = initialLevel };
        Assert.Equal(expected, p.AvailableCharacters);
        Assert.Empty(_host.Errors);
    }

    [Fact]
    public void A_device_snapshot_comes_back_from_its_bytes_unchanged()
    {
        var ids = CharacterIds;
        // The first and the last entry are set, so both ends of the packed character block are
        // exercised.
        GameData.Characters.SetCharacters(new Dictionary<string, int> { [ids[0]] = 3, [ids[^1]] = 7 });
        GameData.Tower.CurrentLevel.Value = 5;
        GameData.NextGiftTime.Value = GiftTime;
        GameData.IsTowerGiftChestOpened = true;
        GameData.Resources.Energy.Value = 2;
        GameData.Tutorial.IsFreeLockedChestUsed = true;
        GameData.Tutorial.IsReviveUsed = true;
        // A negative index must survive being stored.
        GameData.DailyReward.NextRewardIndex = -1;
        GameData.DailyReward.NextRewardTime = new DateTime(2026, 1, 2, 3, 4, 5, DateTimeKind.Local);
        GameData.Tower.SetSpellLevel(SpellType.Meteor, 7);
        GameData.Followers.SetWasFollowerSaved(FollowerType.MortalViking, true);
        var local = GameProgress.Local;

        var bytes = local.ToByteArray();
        var back = GameProgress.FromByteArray(bytes)!;

        // 3 skins, 11 followers (F = 4) and 13 spells (S = 6): the character block starts at 115.
        Assert.Equal(115 + 1 + (3 * ids.Length + 7) / 8, bytes.Length);
        // Each length byte stands right after the block before it: 99 + 1 + 3 = 103, 103 + 1 + 4 =
        // 108, and 108 + 1 + 6 = 115, where the characters start.
        Assert.Equal((3, 4, 6), (bytes[99], bytes[103], bytes[108]));
        Assert.Equal(JsonOf(local), JsonOf(back));
        Assert.Equal(DateTimeKind.Local, back.NextDailyRewardTime.Kind);
    }

    // A sync keeps one snapshot and reads the device into it again: nothing of its last reading stays.
    [Fact]
    public void A_kept_snapshot_read_again_holds_the_device_as_a_new_one_does()
    {
        // Starts from a snapshot with a character the device lacks and the no-copy mark set, so
        // that anything left uncleared would show.
        var kept = GameProgress.ReadDevice(new GameProgress { AvailableCharacters = { ["stale"] = 3 }, StandsForNoCopy = true });
        var skins = kept.TowerSkinsCollectedItemsCount;
        GameData.Followers.SetWasFollowerSaved(FollowerType.Princess, false);
        GameData.Tower.SetSpellLevel(SpellType.Carnage, 2);
        GameData.Resources.Stars.Value = 70;
        GameData.Tower.GetSkinData(TowerSkinId.Stone).CollectedPartsCount = 1;

        GameProgress.ReadDevice(kept);

        Assert.Equal(JsonOf(GameProgress.Local), JsonOf(kept));
        Assert.Empty(kept.SavedFollowers);
        Assert.DoesNotContain("stale", kept.AvailableCharacters.Keys);
        Assert.False(kept.StandsForNoCopy);
        // The same array must be filled again, not replaced; the comparison above has already
        // checked its new content.
        Assert.Same(skins, kept.TowerSkinsCollectedItemsCount);
    }

    // A sync gives its cloud snapshot back for the next load to read into: read again, from any revision's
    // bytes or as the empty copy, it holds nothing of the last reading (a revision lacking a field leaves it
    // as a new snapshot has it), and keeps its lists and skins' array when the lengths allow.
    [Theory]
    [MemberData(nameof(Revisions))]
    public void A_cloud_snapshot_read_again_holds_the_bytes_as_a_new_one_does(int r)
    {
        var ids = CharacterIds;
        GameData.Characters.SetCharacters(new Dictionary<string, int> { [ids[1]] = 5, [ids[^1]] = 7 });
        GameData.Followers.SetWasFollowerSaved(FollowerType.MortalViking, true);
        GameData.DailyReward.NextRewardIndex = 3;
        GameData.DailyReward.NextRewardTime = RewardTime;
        GameData.Resources.Energy.Value = 5;
        var first = GameProgress.Local.ToByteArray();
        // A skin count the device has not, so a stale one would show.
        first[GameProgress.ByteArraySize + 1] = 9;
        var kept = GameProgress.FromByteArray(first)!;
        kept.StandsForNoCopy = true;
        // The references are taken before the second reading, to tell a collection that was
        // refilled from one that was replaced.
        var (followers, spells, characters, skins) = (kept.SavedFollowers, kept.AvailableSpells, kept.AvailableCharacters, kept.TowerSkinsCollectedItemsCount);

        var again = GameProgress.FromByteArray(Fixture(r), kept);

        Assert.Same(kept, again);
        Assert.Equal(JsonOf(GameProgress.FromByteArray(Fixture(r))!), JsonOf(kept));
        Assert.False(kept.StandsForNoCopy);
        Assert.Same(characters, kept.AvailableCharacters);
        // Only revisions that hold a follower block are required to keep the list; the spells
        // below follow the same rule from revision 6.
        if (r >= 7)
            Assert.Same(followers, kept.SavedFollowers);
        if (r >= 6)
            Assert.Same(spells, kept.AvailableSpells);
        // Holds for every revision, since the fixture's skin block and the device both have three
        // counts.
        Assert.Same(skins, kept.TowerSkinsCollectedItemsCount);

        var empty = GameProgress.EmptyInto(kept);
        var fresh = GameProgress.Empty;
        // Both get the same offer time, which takes that one field out of the comparison.
        empty.NextDailyCrownsOfferTime = fresh.NextDailyCrownsOfferTime;
        Assert.Equal(JsonOf(fresh), JsonOf(empty));
        Assert.Empty(_host.Errors);
    }

    [Fact]
    public void Character_blocks_follow_the_serialization_index_whatever_the_list_order()
    {
        var list = GameSettings.CharactersList;
        // A copy, because the reversal below changes the shared settings list in place.
        var listed = list.ToArray();
        try
        {
            list.Reverse();
            GameProgress.ResetSerializableCharacters();
            Assert.Equal(listed.OrderBy(c => c.SerializationIndex).Select(c => c.Id), CharacterIds);
        }
        finally
        {
            // The list is static and other tests use it, so it is restored even when the assertion
            // fails, and the character order is then built again from it.
            list.Clear();
            list.AddRange(listed);
            GameProgress.ResetSerializableCharacters();
        }
    }

    [Fact]
    public void Level_blocks_pack_three_bits_an_entry_across_byte_borders()
    {
        GameProgress.ResetSerializableCharacters();
        var ids = CharacterIds;
        // Entry 2 at level 7 takes bits 6 and 7 of the block's first value byte and bit 0 of the next.
        var local = new GameProgress { AvailableCharacters = { [ids[2]] = 7 } };

        var bytes = local.ToByteArray();

        // The offset worked out for a device snapshot holds here too: skins, followers and spells
        // take the same room when nothing is set in them.
        var block = bytes[115..];
        Assert.Equal(1 + (3 * ids.Length + 7) / 8, block.Length);
        Assert.Equal(new byte[] { (byte)ids.Length, 0b1100_0000, 0b0000_0001 }, block[..3]);
        Assert.All(block[3..], b => Assert.Equal(0, b));
    }

    [Fact]
    public void A_level_above_seven_is_written_as_seven_with_an_error()
    {
        var ids = CharacterIds;
        // Nine needs four bits and an entry has three, so entry 0 is capped at 7 while its
        // neighbour keeps its own level.
        var local = new GameProgress { AvailableCharacters = { [ids[0]] = 9, [ids[1]] = 1 } };

        var back = GameProgress.FromByteArray(local.ToByteArray())!;

        Assert.Equal(7, back.AvailableCharacters[ids[0]]);
        Assert.Equal(1, back.AvailableCharacters[ids[1]]);
        Assert.Contains(_host.Errors, e => e.Contains("Level 9 of entry 0", StringComparison.Ordinal));
    }

    /// <summary>
    /// In revision 10 the stored scores 9999, 12000 and 7500 read as 0 while 10100 is kept; from
    /// revision 11 on, 9999 and 12000 count as real scores.
    /// </summary>
    [Theory]
    [InlineData(10, 9999, 0)]
    [InlineData(10, 12000, 0)]
    [InlineData(10, 7500, 0)]
    [InlineData(10, 10100, 10100)]
    [InlineData(11, 9999, 9999)]
    [InlineData(11, 12000, 12000)]
    public void Old_revisions_drop_the_known_bogus_highscores(int revision, int stored, int read)
    {
        var bytes = Fixture(revision);
        // Patches the highscore at offset 2 in a copy of the same length, then copies it back over
        // the array.
        new SnapshotBytes(0).Append(bytes).I32(2, stored).ToArray().CopyTo(bytes, 0);

        Assert.Equal(read, GameProgress.FromByteArray(bytes)!.SummerlandVolcanoHighscore);
    }

    public static TheoryData<string, byte[]> Unreadable()
    {
        var full = Fixture(18);
        var old = Fixture(9);
        // For the date case, offset 22 is the upper half of the gift time at 18. With 0x3FFFFFFF
        // there, the kind bits are zero and the ticks come to about 4.6e18, above the 3.16e18 that
        // DateTime can hold.
        return new()
        {
            { "revision 0", [.. new SnapshotBytes(0).Append(full).U16(0, 0).ToArray()] },
            { "revision 19", [.. new SnapshotBytes(0).Append(full).U16(0, 19).ToArray()] },
            { "empty", [] },
            { "five bytes", [18, 0, 0, 0, 0] },
            { "fixed part cut", full[..60] },
            { "skins cut", full[..101] },
            { "follower block cut", full[..105] },
            { "last byte cut", full[..^1] },
            { "one byte more", [.. full, 0] },
            { "old revision, one byte more", [.. old, 0] },
            { "old revision cut", old[..^1] },
            { "follower length past the end", [.. new SnapshotBytes(0).Append(full).Byte(103, 250).ToArray()] },
            { "skin count past the end", [.. new SnapshotBytes(0).Append(full).Byte(99, 255).ToArray()] },
            { "date outside the calendar", [.. new SnapshotBytes(0).Append(full).Append().I32(22, 0x3FFFFFFF).ToArray()] },
        };
    }

    [Theory]
    [MemberData(nameof(Unreadable))]
    public void Bytes_that_do_not_match_their_layout_read_as_nothing(string what, byte[] bytes)
    {
        Assert.Null(GameProgress.FromByteArray(bytes));
        // Exactly one error for each refusal, neither silent nor logged twice.
        Assert.Single(_host.Errors);
        Assert.False(string.IsNullOrEmpty(what));
    }

    public static TheoryData<int> Revisions() => [.. Enumerable.Range(1, 18)];

    [Theory]
    [MemberData(nameof(Revisions))]
    public void Every_length_and_every_single_byte_change_reads_as_nothing_or_a_snapshot(int r)
    {
        var whole = Fixture(r);

        // Every cut, from no bytes up, falls short of the layout; so does one byte more.
        for (var length = 0; length < whole.Length; length++)
            Assert.Null(GameProgress.FromByteArray(whole[..length]));
        // The uncut bytes must read, or the refusals above would prove nothing.
        Assert.NotNull(GameProgress.FromByteArray(whole));
        Assert.Null(GameProgress.FromByteArray([.. whole, 0]));
        // Any one byte changed may read either way, but never throws.
        foreach (var value in new byte[] { 0, 1, 3, 7, 0x7F, 0x80, 0xFE, 0xFF })
        {
            for (var at = 0; at < whole.Length; at++)
            {
                // A fresh copy each time keeps the change to one byte. At offset 0 the change
                // picks another revision, so the bytes are also read by a layout they were not
                // written for.
                var changed = (byte[])whole.Clone();
                changed[at] = value;
                _ = GameProgress.FromByteArray(changed);
            }
        }
    }

    [Fact]
    public void An_unknown_revision_is_logged_with_its_number()
    {
        var bytes = new SnapshotBytes(0).Append(Fixture(18)).U16(0, 19).ToArray();

        Assert.Null(GameProgress.FromByteArray(bytes));
        // Compares the whole list, so no second error may follow the one with the number.
        Assert.Equal(["Unknown revision: 19"], _host.Errors);
    }

    [Fact]
    public void Empty_stands_for_an_account_without_a_cloud_copy()
    {
        var empty = GameProgress.Empty;

        // The reward index of an empty copy is -1, not 0.
        Assert.Equal((18, -1, 0), (empty.Revision, (int)empty.NextDailyRewardIndex, empty.SummerlandVolcanoHighscore));
        Assert.Equal(DateTime.MinValue, empty.NextGiftTime);
        Assert.Equal(new byte[3], empty.TowerSkinsCollectedItemsCount);
        Assert.Empty(empty.AvailableCharacters);
    }

    /// <summary>
    /// Turns a snapshot into one text, so that a single assertion compares all the fields listed.
    /// Spells and characters are sorted by key, because a dictionary's order may depend on how it
    /// was filled. A field missing from this list is not compared: StandsForNoCopy is one, so tests
    /// assert it separately, and a new field must be added here to be covered.
    /// </summary>
    private static string JsonOf(GameProgress p) => System.Text.Json.JsonSerializer.Serialize(new
    {
        p.Revision, p.SummerlandVolcanoHighscore, p.GameSessionsAmount, p.TowerLevel, p.KingChestsAmount, p.NextGiftTime, p.IsTowerGiftChestOpened,
        p.StarsCount, p.CrownsCount, p.TowerPower, p.TutorialChestsCount, p.CommonChestsCount, p.RareChestsCount, p.EpicChestsCount,
        p.IsChestsTutorialComplete, p.IsFollowersTutorialComplete, p.IsQuestsTutorialComplete, p.IsReviveUsed, p.HasSomethingPurchased,
        p.NextDailyCrownsOfferTime, p.EnergyAmount, p.TropicsHighscore, p.GhostvilleHighscore, p.DownhillHighscore, p.JotunheimHighscore,
        p.BalloonsParadeHighscore, p.NextDailyRewardIndex, p.NextDailyRewardTime, p.TowerSkinsCollectedItemsCount,
        p.SavedFollowers, Spells = p.AvailableSpells.OrderBy(s => s.Key).ToList(), Characters = p.AvailableCharacters.OrderBy(c => c.Key).ToList(),
    });
}
