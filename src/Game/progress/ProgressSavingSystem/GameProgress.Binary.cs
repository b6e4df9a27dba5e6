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
        var characters = SerializableCharacters;
        var characterLevels = new int[characters.Count];
        for (var i = 0; i < characters.Count; i++)
            characterLevels[i] = AvailableCharacters.TryGetValue(characters[i].Id, out var level) ? level : 0;
        var spellTypes = GameData.Tower.SpellTypes;
        var spellLevels = new int[spellTypes.Length];
        for (var i = 0; i < spellTypes.Length; i++)
            spellLevels[i] = GameData.Tower.GetSpellLevel(spellTypes[i]);
        var followerTypes = GameData.Followers.FollowerTypes;
        var followers = new bool[followerTypes.Length];
        for (var i = 0; i < followerTypes.Length; i++)
            followers[i] = SavedFollowers.Contains(followerTypes[i]);
        var skins = DeviceSkinCounts();

        var characterBlock = ConvertLevelsArrayToBytes(characterLevels);
        var spellBlock = ConvertLevelsArrayToBytes(spellLevels);
        var followerBlock = ConvertBooleanArrayToBytes(followers);
        var k = skins.Length;
        var f = followerBlock.Length;
        var s = spellBlock.Length;
        var bytes = new byte[102 + k + f + s + characterBlock.Length];
        var span = bytes.AsSpan();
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
        bytes[90] = unchecked((byte)NextDailyRewardIndex);
        BinaryPrimitives.WriteInt64LittleEndian(span[91..], NextDailyRewardTime.ToBinary());
        bytes[ByteArraySize] = (byte)k;
        CopyData(bytes, 100, skins);
        bytes[100 + k] = (byte)f;
        CopyData(bytes, 101 + k, followerBlock);
        bytes[101 + k + f] = (byte)s;
        CopyData(bytes, 102 + k + f, spellBlock);
        CopyData(bytes, 102 + k + f + s, characterBlock);
        return bytes;
    }

    /// <summary>
    /// The snapshot the bytes hold, or null for an unknown revision or bytes that do not match their
    /// revision's layout: a cloud copy is outside input, so every length is checked before it is used.
    /// </summary>
    public static GameProgress? FromByteArray(byte[]? byteArray)
    {
        if (byteArray is null || byteArray.Length < 6)
        {
            Log.Error("Unreadable snapshot: " + (byteArray?.Length ?? 0) + " bytes");
            return null;
        }
        var bytes = (ReadOnlySpan<byte>)byteArray;
        var revision = BinaryPrimitives.ReadUInt16LittleEndian(bytes);
        var highscore = BinaryPrimitives.ReadInt32LittleEndian(bytes[2..]);
        if (revision <= 10 && (highscore > 10100 || highscore == 7500 || highscore == 9999 || highscore == 10000))
            highscore = 0;
        if (revision == 0 || revision > RevisionNumber)
        {
            Log.Error("Unknown revision: " + revision);
            return null;
        }
        var progress = new GameProgress { Revision = revision, SummerlandVolcanoHighscore = highscore };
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

    private static void CopyData(byte[] target, int initialIndex, byte[] source)
    {
        if (initialIndex < 0 || initialIndex + source.Length > target.Length)
        {
            Log.Error("Unexpected serializatio error: index is out of boundaries");
            return;
        }
        Buffer.BlockCopy(source, 0, target, initialIndex, source.Length);
    }

    private static byte[] ConvertBooleanArrayToBytes(bool[] flags)
    {
        var count = flags.Length;
        if (count > MaxBooleanEntries)
        {
            Log.Error($"Maximal expected amount of elements '{MaxBooleanEntries}' exceeded ({count})");
            count = MaxBooleanEntries;
        }
        var bytes = new byte[BooleanBlockLength(count)];
        BinaryPrimitives.WriteUInt16LittleEndian(bytes, (ushort)count);
        for (var i = 0; i < count; i++)
        {
            if (flags[i])
                bytes[2 + i / ByteBitsCount] |= (byte)(1 << (i % ByteBitsCount));
        }
        return bytes;
    }

    private static byte[] ConvertLevelsArrayToBytes(int[] levels)
    {
        var count = levels.Length;
        if (count > MaxLevelEntries)
        {
            Log.Error($"Maximal expected amount of characters '{MaxLevelEntries}' exceeded ({count})");
            count = MaxLevelEntries;
        }
        var bytes = new byte[LevelBlockLength(count)];
        bytes[0] = (byte)count;
        for (var i = 0; i < count; i++)
        {
            var level = levels[i];
            if (level is < 0 or > MaxLevel)
            {
                // Three bits hold 0..7; a higher level would spill into the next entry.
                Log.Error($"Level {level} of entry {i} does not fit a level block; {Math.Clamp(level, 0, MaxLevel)} is written");
                level = Math.Clamp(level, 0, MaxLevel);
            }
            for (var bit = 0; bit < 3; bit++)
            {
                if ((level & (1 << bit)) == 0)
                    continue;
                var streamBit = 3 * i + bit;
                bytes[1 + streamBit / ByteBitsCount] |= (byte)(1 << (streamBit % ByteBitsCount));
            }
        }
        return bytes;
    }

    private static int BooleanBlockLength(int count) => 2 + Math.Max(1, (count + ByteBitsCount - 1) / ByteBitsCount);

    private static int LevelBlockLength(int count) => 1 + (3 * count + ByteBitsCount - 1) / ByteBitsCount;
}
