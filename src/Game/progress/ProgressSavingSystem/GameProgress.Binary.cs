/*
 * Turns a progress snapshot into bytes and back. ToByteArray writes 99 bytes of little-endian
 * fields at fixed offsets, then the skins, followers, spells and characters as variable blocks.
 * FromByteArray checks the length and revision, clears or makes the target and leaves the rest to
 * ReadFields, so each offset written here has to match the one read there. Spell levels and skin
 * counts are taken from the live tower data at the time of writing; the fixed fields, followers
 * and characters come from this instance.
 */
using System.Buffers.Binary;
using Korvane.Engine;

namespace Assets.Scripts.Services.ProgressSavingSystem;

// The binary form: revision 18 written, revisions 1 to 18 read.
public partial class GameProgress
{
    private const int MaxBooleanEntries = ushort.MaxValue;
    private const int MaxLevelEntries = byte.MaxValue;
    private const int MaxLevel = 7;

    public byte[] ToByteArray()
    {
        // The blocks are written straight into the snapshot's bytes: each save made every block and
        // list of levels or flags as an array of its own first.
        var characters = SerializableCharacters;
        var spellTypes = GameData.Tower.SpellTypes;
        var followerTypes = GameData.Followers.FollowerTypes;
        var k = TowerSkinIds.Length;
        var characterCount = LevelCount(characters.Count);
        var spellCount = LevelCount(spellTypes.Length);
        var followerCount = BooleanCount(followerTypes.Length);
        var f = BooleanBlockLength(followerCount);
        var s = LevelBlockLength(spellCount);
        // 102 is the 99 fixed bytes plus three length bytes, for skins, followers and spells. The
        // character block has none: it comes last and the reader takes whatever is left. With k =
        // 2, f = 3 and s = 4, the skins sit at 100, the follower block at 103, the spell block at
        // 107 and the character block at 111. The new array starts zeroed, which the blocks need
        // because their writers only set bits.
        var bytes = new byte[102 + k + f + s + LevelBlockLength(characterCount)];
        var characterBlock = bytes.AsSpan(102 + k + f + s);
        characterBlock[0] = (byte)characterCount;
        // Entries are found by their place in SerializableCharacters, not by id, so another order
        // would give saved levels to the wrong characters. A character missing from the snapshot
        // is written as level 0.
        for (var i = 0; i < characterCount; i++)
            WriteLevel(characterBlock, i, AvailableCharacters.TryGetValue(characters[i].Id, out var level) ? level : 0);
        var spellBlock = bytes.AsSpan(102 + k + f, s);
        spellBlock[0] = (byte)spellCount;
        for (var i = 0; i < spellCount; i++)
            WriteLevel(spellBlock, i, GameData.Tower.GetSpellLevel(spellTypes[i]));
        var followerBlock = bytes.AsSpan(101 + k, f);
        BinaryPrimitives.WriteUInt16LittleEndian(followerBlock, (ushort)followerCount);
        // One bit a follower, after the two count bytes: follower 10 is bit 2 of followerBlock[3].
        for (var i = 0; i < followerCount; i++)
            if (SavedFollowers.Contains(followerTypes[i]))
                followerBlock[2 + i / ByteBitsCount] |= (byte)(1 << (i % ByteBitsCount));
        for (var i = 0; i < k; i++)
            bytes[100 + i] = DeviceSkinCount(i);
        var span = bytes.AsSpan();
        // The constant is written, not the Revision property, because the layout is the current
        // one even if this snapshot was read from older bytes.
        BinaryPrimitives.WriteUInt16LittleEndian(span, RevisionNumber);
        BinaryPrimitives.WriteInt32LittleEndian(span[2..], SummerlandVolcanoHighscore);
        BinaryPrimitives.WriteInt32LittleEndian(span[6..], GameSessionsAmount);
        BinaryPrimitives.WriteInt32LittleEndian(span[10..], TowerLevel);
        BinaryPrimitives.WriteInt32LittleEndian(span[14..], KingChestsAmount);
        BinaryPrimitives.WriteInt64LittleEndian(span[18..], NextGiftTime.ToBinary());
        bytes[26] = Flag(IsTowerGiftChestOpened);
        BinaryPrimitives.WriteInt32LittleEndian(span[27..], StarsCount);
        BinaryPrimitives.WriteInt32LittleEndian(span[31..], CrownsCount);
        BinaryPrimitives.WriteInt32LittleEndian(span[35..], TowerPower);
        BinaryPrimitives.WriteInt16LittleEndian(span[39..], TutorialChestsCount);
        BinaryPrimitives.WriteInt32LittleEndian(span[41..], CommonChestsCount);
        BinaryPrimitives.WriteInt32LittleEndian(span[45..], RareChestsCount);
        BinaryPrimitives.WriteInt32LittleEndian(span[49..], EpicChestsCount);
        bytes[53] = Flag(IsChestsTutorialComplete);
        bytes[54] = Flag(IsFollowersTutorialComplete);
        bytes[55] = Flag(IsQuestsTutorialComplete);
        bytes[56] = Flag(IsReviveUsed);
        bytes[57] = Flag(HasSomethingPurchased);
        BinaryPrimitives.WriteInt64LittleEndian(span[58..], NextDailyCrownsOfferTime.ToBinary());
        BinaryPrimitives.WriteInt32LittleEndian(span[66..], TropicsHighscore);
        BinaryPrimitives.WriteInt32LittleEndian(span[70..], EnergyAmount);
        BinaryPrimitives.WriteInt32LittleEndian(span[74..], GhostvilleHighscore);
        BinaryPrimitives.WriteInt32LittleEndian(span[78..], DownhillHighscore);
        BinaryPrimitives.WriteInt32LittleEndian(span[82..], JotunheimHighscore);
        BinaryPrimitives.WriteInt32LittleEndian(span[86..], BalloonsParadeHighscore);
        // An index of -1 goes out as 255; ReadFields casts it back through sbyte to -1.
        bytes[90] = unchecked((byte)NextDailyRewardIndex);
        BinaryPrimitives.WriteInt64LittleEndian(span[91..], NextDailyRewardTime.ToBinary());
        bytes[ByteArraySize] = (byte)k;
        bytes[100 + k] = (byte)f;
        bytes[101 + k + f] = (byte)s;
        return bytes;
    }

    /// <summary>
    /// The snapshot the bytes hold, or null for an unknown revision or bytes that do not match their
    /// revision's layout: a cloud copy is outside input, so every length is checked before it is used.
    /// </summary>
    public static GameProgress? FromByteArray(byte[]? byteArray) => FromByteArray(byteArray, null);

    /// <summary>
    /// <see cref="FromByteArray(byte[])"/>, read into <paramref name="into"/> (a snapshot no one else holds)
    /// when there is one: it ends as a new one read from the bytes would, or unusable when they are unreadable.
    /// </summary>
    internal static GameProgress? FromByteArray(byte[]? byteArray, GameProgress? into)
    {
        // Six bytes cover the revision and the highscore, both read before the revision's own
        // length is known.
        if (byteArray is null || byteArray.Length < 6)
        {
            Log.Error("Unreadable snapshot: " + (byteArray?.Length ?? 0) + " bytes");
            return null;
        }
        var bytes = (ReadOnlySpan<byte>)byteArray;
        var revision = BinaryPrimitives.ReadUInt16LittleEndian(bytes);
        var highscore = BinaryPrimitives.ReadInt32LittleEndian(bytes[2..]);
        // Up to revision 10, a highscore above 10100 or equal to one of the three listed values
        // counts as 0; revision 11 keeps the same 7500.
        if (revision <= 10 && (highscore > 10100 || highscore == 7500 || highscore == 9999 || highscore == 10000))
            highscore = 0;
        if (revision == 0 || revision > RevisionNumber)
        {
            Log.Error("Unknown revision: " + revision);
            return null;
        }
        // The target is cleared only after the revision is accepted, so an unknown revision leaves
        // it untouched, while a layout error found later leaves it cleared and perhaps partly
        // filled.
        var progress = into?.Cleared() ?? new GameProgress();
        progress.Revision = revision;
        progress.SummerlandVolcanoHighscore = highscore;
        try
        {
            if (progress.ReadFields(bytes))
                return progress;
        }
        catch (ArgumentException)
        {
            // A date-time whose tick count lies outside the calendar.
        }
        Log.Error("Unreadable snapshot of revision " + revision + ": " + byteArray.Length + " bytes do not match its layout");
        return null;
    }

    private static byte Flag(bool value) => value ? (byte)1 : (byte)0;

    private static int BooleanCount(int count)
    {
        if (count <= MaxBooleanEntries)
            return count;
        Log.Error($"Maximal expected amount of elements '{MaxBooleanEntries}' exceeded ({count})");
        return MaxBooleanEntries;
    }

    /// <summary>
    /// A level block stores its count in one byte, so entries past the first 255 are logged and
    /// left out.
    /// </summary>
    private static int LevelCount(int count)
    {
        if (count <= MaxLevelEntries)
            return count;
        Log.Error($"Maximal expected amount of characters '{MaxLevelEntries}' exceeded ({count})");
        return MaxLevelEntries;
    }

    // Three bits an entry, after the block's count byte.
    private static void WriteLevel(Span<byte> block, int index, int level)
    {
        if (level is < 0 or > MaxLevel)
        {
            // Three bits hold 0..7; a higher level would spill into the next entry.
            Log.Error($"Level {level} of entry {index} does not fit a level block; {Math.Clamp(level, 0, MaxLevel)} is written");
            level = Math.Clamp(level, 0, MaxLevel);
        }
        // Only ones are written, so the block must be zeroed beforehand. Entry 2 owns stream bits
        // 6 to 8 and can straddle two bytes: level 5 (binary 101) sets bit 6 of block[1] and bit 0
        // of block[2].
        for (var bit = 0; bit < 3; bit++)
        {
            if ((level & (1 << bit)) == 0)
                continue;
            var streamBit = 3 * index + bit;
            block[1 + streamBit / ByteBitsCount] |= (byte)(1 << (streamBit % ByteBitsCount));
        }
    }

    /// <summary>
    /// Two count bytes and one bit an entry, rounded up to at least one byte: 0 or 8 entries take 3
    /// bytes, 9 take 4.
    /// </summary>
    private static int BooleanBlockLength(int count) => 2 + Math.Max(1, (count + ByteBitsCount - 1) / ByteBitsCount);

    /// <summary>
    /// One count byte and three bits an entry, rounded up: 0 entries take 1 byte, and 3 entries
    /// take 3, since nine bits need two bytes.
    /// </summary>
    private static int LevelBlockLength(int count) => 1 + (3 * count + ByteBitsCount - 1) / ByteBitsCount;
}
