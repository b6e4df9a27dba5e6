/*
 * Fills a cleared or new snapshot from the bytes of any accepted revision. ReadFields finds where
 * that revision's fixed part ends, reads the fields it has and takes the others from the device or
 * a default, then hands over to ReadBlocks for the variable part. ReadBlocks walks the blocks in
 * their written order, moving a position past each one, and passes them to a reader that checks
 * the block's length against its count. A false result from any step travels up to FromByteArray,
 * which then returns null. Revision must be set before ReadFields runs, as it decides every
 * branch.
 */
using System.Buffers.Binary;

namespace Assets.Scripts.Services.ProgressSavingSystem;

// Reading every revision: older ones lack fields, which come from the device's data or fixed defaults.
public partial class GameProgress
{
    private bool ReadFields(ReadOnlySpan<byte> bytes)
    {
        var r = Revision;
        // The length of each revision's fixed part, which is also where its blocks begin. Revision
        // 2 adds one flag byte at 26, so it ends at 27; revision 3 adds two ints and ends at 35.
        var variableStart = r switch
        {
            1 => 26, 2 => 27, 3 => 35, 4 => 39, 5 or 6 => 57, 7 => 58, 8 => 66, 9 => 70,
            10 or 11 => 74, 12 => 78, 13 => 82, 14 or 15 => 91, _ => ByteArraySize,
        };
        // This one check covers the fixed reads below, as long as each is gated by the revision
        // that brought its field in.
        if (bytes.Length < variableStart)
            return false;

        GameSessionsAmount = Int32(bytes, 6);
        KingChestsAmount = Int32(bytes, 14);
        NextGiftTime = Date(bytes, 18);
        IsTowerGiftChestOpened = r >= 2 ? bytes[26] != 0 : GameData.IsTowerGiftChestOpened;
        // Revisions 1 and 2 give level 0 rather than the device's level, although their fixed part
        // spans these bytes.
        TowerLevel = r >= 3 ? Int32(bytes, 10) : 0;
        StarsCount = r >= 3 ? Int32(bytes, 27) : GameData.Resources.Stars.Value;
        CrownsCount = r >= 3 ? Int32(bytes, 31) : GameData.Resources.Crowns.Value;
        TowerPower = r >= 4 ? Int32(bytes, 35) : GameData.Tower.Power;
        if (r >= 5)
        {
            TutorialChestsCount = BinaryPrimitives.ReadInt16LittleEndian(bytes[39..]);
            CommonChestsCount = Int32(bytes, 41);
            RareChestsCount = Int32(bytes, 45);
            EpicChestsCount = Int32(bytes, 49);
            IsChestsTutorialComplete = bytes[53] != 0;
            IsFollowersTutorialComplete = bytes[54] != 0;
            IsQuestsTutorialComplete = bytes[55] != 0;
            IsReviveUsed = bytes[56] != 0;
        }
        else
        {
            TutorialChestsCount = (short)GameData.LockedChests.GetGatheredLockedChestsCountByRarity(LockedChestRarity.Tutorial);
            CommonChestsCount = GameData.LockedChests.GetGatheredLockedChestsCountByRarity(LockedChestRarity.Common);
            RareChestsCount = GameData.LockedChests.GetGatheredLockedChestsCountByRarity(LockedChestRarity.Rare);
            EpicChestsCount = GameData.LockedChests.GetGatheredLockedChestsCountByRarity(LockedChestRarity.Epic);
            IsChestsTutorialComplete = GameData.Tutorial.IsFreeLockedChestUsed;
            IsFollowersTutorialComplete = GameData.Tutorial.IsFollowersTutorialComplete;
            IsQuestsTutorialComplete = GameData.Tutorial.IsQuestsTutorialComplete;
            IsReviveUsed = GameData.Tutorial.IsReviveUsed;
        }
        HasSomethingPurchased = r >= 7 ? bytes[57] != 0 : GameData.HasSomethingPurchased;
        NextDailyCrownsOfferTime = r >= 8 ? Date(bytes, 58) : GameData.NextDailyCrownsOfferTime;
        TropicsHighscore = r >= 9 ? Int32(bytes, 66) : GameData.GetWorldHighscore(WorldName.Tropics);
        // Energy falls back to the full amount from the settings, not to what the device holds
        // now.
        EnergyAmount = r >= 10 ? Int32(bytes, 70) : GameSettings.MaxEnergyCount;
        GhostvilleHighscore = r >= 12 ? Int32(bytes, 74) : GameData.GetWorldHighscore(WorldName.Ghostland);
        DownhillHighscore = r >= 13 ? Int32(bytes, 78) : GameData.GetWorldHighscore(WorldName.Downhill);
        if (r >= 16)
        {
            // Revision 16 put two highscores at 82 and 86, which moved the reward index from 82 to
            // 90 and its time from 83 to 91.
            JotunheimHighscore = Int32(bytes, 82);
            BalloonsParadeHighscore = Int32(bytes, 86);
            NextDailyRewardIndex = unchecked((sbyte)bytes[90]);
            NextDailyRewardTime = Date(bytes, 91);
        }
        else
        {
            JotunheimHighscore = GameData.GetWorldHighscore(WorldName.Jotunheim);
            BalloonsParadeHighscore = GameData.GetWorldHighscore(WorldName.NightBalloonsParade);
            // Below revision 14 neither reward field is assigned, so both keep the cleared state:
            // index 0 and the default time.
            if (r >= 14)
            {
                NextDailyRewardIndex = unchecked((sbyte)bytes[82]);
                NextDailyRewardTime = Date(bytes, 83);
            }
        }
        return ReadBlocks(bytes, variableStart);
    }

    private bool ReadBlocks(ReadOnlySpan<byte> bytes, int variableStart)
    {
        var r = Revision;
        // Up to revision 5 the bytes hold a single block, the character flags, which runs to the
        // end without a length byte.
        if (r <= 5)
        {
            SavedFollowers = GameData.Followers.SavedFollowers;
            AvailableSpells = GameData.Tower.AvailableSpells;
            TowerSkinsCollectedItemsCount = DeviceSkinCounts(TowerSkinsCollectedItemsCount);
            return ReadCharacterFlags(bytes[variableStart..]);
        }
        var position = variableStart;
        if (r == 6)
            SavedFollowers = GameData.Followers.SavedFollowers;
        if (r >= 17)
        {
            // The skin count sits just past the fixed part, which may be all there is.
            if (bytes.Length <= ByteArraySize)
                return false;
            var k = bytes[ByteArraySize];
            if (bytes.Length < ByteArraySize + 1 + k)
                return false;
            var skins = bytes.Slice(ByteArraySize + 1, k);
            // An array of the right length is reused; otherwise a new one takes the saved length,
            // which may differ from the number of skin ids known here.
            if (TowerSkinsCollectedItemsCount?.Length == k)
                skins.CopyTo(TowerSkinsCollectedItemsCount);
            else
                TowerSkinsCollectedItemsCount = skins.ToArray();
            position = ByteArraySize + 1 + k;
        }
        else
        {
            TowerSkinsCollectedItemsCount = DeviceSkinCounts(TowerSkinsCollectedItemsCount);
        }
        // The follower block exists from revision 7 on; revision 6 goes straight to its spell
        // block.
        if (r >= 7)
        {
            if (!TrySlice(bytes, ref position, out var followerBlock) || !ReadFollowerFlags(followerBlock))
                return false;
        }
        if (!TrySlice(bytes, ref position, out var spellBlock))
            return false;
        // Only the current revision stores spell levels; 6 to 17 store one flag a spell.
        // Characters changed to levels earlier, at revision 15. Raising RevisionNumber would send
        // revision 18 bytes to the flag reader, so this comparison has to be revisited with it.
        if (!(r == RevisionNumber ? ReadSpellLevels(spellBlock) : ReadSpellFlags(spellBlock)))
            return false;
        var characterBlock = bytes[position..];
        return r >= 15 ? ReadCharacterLevels(characterBlock) : ReadCharacterFlags(characterBlock);
    }

    /// <summary>A length byte at the position and the block it counts; the position moves past both.</summary>
    private static bool TrySlice(ReadOnlySpan<byte> bytes, ref int position, out ReadOnlySpan<byte> block)
    {
        // On failure the position stays where it was and the block is empty. With a length byte of
        // 3 at position 102, the block is bytes 103 to 105 and the position becomes 106.
        block = default;
        if (position >= bytes.Length)
            return false;
        var length = bytes[position];
        if (position + 1 + length > bytes.Length)
            return false;
        block = bytes.Slice(position + 1, length);
        position += 1 + length;
        return true;
    }

    private bool ReadCharacterFlags(ReadOnlySpan<byte> block)
    {
        if (!TryBooleanCount(block, out var count))
            return false;
        var characters = SerializableCharacters;
        // Flags past the known characters are ignored. A clear flag adds nothing and removes
        // nothing, so this relies on AvailableCharacters being empty at the start.
        for (var i = 0; i < count && i < characters.Count; i++)
        {
            if (IsFlagSet(block, i))
                AvailableCharacters[characters[i].Id] = characters[i].InitialLevel;
        }
        return true;
    }

    private bool ReadCharacterLevels(ReadOnlySpan<byte> block)
    {
        if (!TryLevelCount(block, out var count))
            return false;
        var characters = SerializableCharacters;
        for (var i = 0; i < count && i < characters.Count; i++)
        {
            var level = LevelAt(block, i);
            // Level 0 means not owned and gets no entry, which keeps the dictionary's count equal
            // to the number of owned characters.
            if (level >= 1)
                AvailableCharacters[characters[i].Id] = level;
        }
        return true;
    }

    private bool ReadFollowerFlags(ReadOnlySpan<byte> block)
    {
        if (!TryBooleanCount(block, out var count))
            return false;
        var types = GameData.Followers.FollowerTypes;
        SavedFollowers.Clear();
        for (var i = 0; i < count && i < types.Length; i++)
        {
            if (IsFlagSet(block, i))
                SavedFollowers.Add(types[i]);
        }
        return true;
    }

    private bool ReadSpellFlags(ReadOnlySpan<byte> block)
    {
        if (!TryBooleanCount(block, out var count))
            return false;
        var types = GameData.Tower.SpellTypes;
        AvailableSpells.Clear();
        // Runs over all known spells, not over the count, so a spell the block is too short for
        // still gets an entry, at level 0.
        for (var i = 0; i < types.Length; i++)
            AvailableSpells[types[i]] = i < count && IsFlagSet(block, i) ? 1 : 0;
        return true;
    }

    private bool ReadSpellLevels(ReadOnlySpan<byte> block)
    {
        if (!TryLevelCount(block, out var count))
            return false;
        var types = GameData.Tower.SpellTypes;
        AvailableSpells.Clear();
        // Spells past the block's count get no entry here; Apply treats a missing spell like one
        // below level 1.
        for (var i = 0; i < count && i < types.Length; i++)
            AvailableSpells[types[i]] = LevelAt(block, i);
        return true;
    }

    /// <summary>The block's count, when the block is exactly as long as that count needs.</summary>
    private static bool TryBooleanCount(ReadOnlySpan<byte> block, out int count)
    {
        // A block too short for its count becomes -1, which fails the test below. The exact length
        // match rejects both cut and padded blocks: a count of 9 is accepted only with 4 bytes.
        count = block.Length >= 2 ? BinaryPrimitives.ReadUInt16LittleEndian(block) : -1;
        return count >= 0 && block.Length == BooleanBlockLength(count);
    }

    private static bool TryLevelCount(ReadOnlySpan<byte> block, out int count)
    {
        count = block.Length >= 1 ? block[0] : -1;
        return count >= 0 && block.Length == LevelBlockLength(count);
    }

    private static bool IsFlagSet(ReadOnlySpan<byte> block, int index) =>
        (block[2 + index / ByteBitsCount] & (1 << (index % ByteBitsCount))) != 0;

    /// <summary>
    /// Reverses WriteLevel, lowest bit first: for entry 2, bit 6 of block[1] and bit 0 of block[2]
    /// give 1 + 4 = 5. The caller keeps the index below the checked count.
    /// </summary>
    private static int LevelAt(ReadOnlySpan<byte> block, int index)
    {
        var level = 0;
        for (var bit = 0; bit < 3; bit++)
        {
            var streamBit = 3 * index + bit;
            if ((block[1 + streamBit / ByteBitsCount] & (1 << (streamBit % ByteBitsCount))) != 0)
                level |= 1 << bit;
        }
        return level;
    }

    private static int Int32(ReadOnlySpan<byte> bytes, int offset) => BinaryPrimitives.ReadInt32LittleEndian(bytes[offset..]);

    /// <summary>
    /// Throws ArgumentException for ticks outside the calendar; FromByteArray catches it and
    /// rejects the snapshot.
    /// </summary>
    private static DateTime Date(ReadOnlySpan<byte> bytes, int offset) => DateTime.FromBinary(BinaryPrimitives.ReadInt64LittleEndian(bytes[offset..]));
}
