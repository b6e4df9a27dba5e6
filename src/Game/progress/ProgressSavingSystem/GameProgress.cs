using Assets.Scripts.Extentions;
using Korvane.TowerComponents;

namespace Assets.Scripts.Services.ProgressSavingSystem;

/// <summary>
/// The cloud-synced snapshot of the player's progress. Its binary form (GameProgress.Binary.cs) is
/// what the game server keeps; older revisions stay readable because old saves stay on the server.
/// </summary>
public partial class GameProgress
{
    public const ushort RevisionNumber = 18;
    public const int ByteArraySize = 99;
    public const int ByteBitsCount = 8;

    private static List<CharacterController>? _serializableCharacters;

    /// <summary>
    /// Set by every player-data setter of a value the snapshot carries; the round-end sync saves the
    /// snapshot only when it is set, and clears it once the save has started.
    /// </summary>
    public static bool IsGameProgressUpdated { get; set; }

    /// <summary>The characters in the order of the character blocks: by serialization index, ties in list order.</summary>
    public static IReadOnlyList<CharacterController> SerializableCharacters
    {
        get
        {
            if (_serializableCharacters is null)
            {
                var list = new List<CharacterController>(GameSettings.CharactersList);
                // An insertion sort keeps ties in list order (List.Sort does not) and needs no map of
                // places: the first snapshot, at a round's end, made 2 KB for one.
                for (var i = 1; i < list.Count; i++)
                {
                    var character = list[i];
                    var j = i - 1;
                    for (; j >= 0 && list[j].SerializationIndex > character.SerializationIndex; j--)
                        list[j + 1] = list[j];
                    list[j + 1] = character;
                }
                _serializableCharacters = list;
            }
            return _serializableCharacters;
        }
    }

    public ushort Revision { get; set; }

    /// <summary>Set on the <see cref="Empty"/> a load gives for an account without a cloud copy (not part of the bytes).</summary>
    internal bool StandsForNoCopy { get; set; }
    public int SummerlandVolcanoHighscore { get; set; }
    public int GameSessionsAmount { get; set; }
    public int TowerLevel { get; set; }
    public int KingChestsAmount { get; set; }
    public DateTime NextGiftTime { get; set; }
    public bool IsTowerGiftChestOpened { get; set; }
    public int StarsCount { get; set; }
    public int CrownsCount { get; set; }
    public int TowerPower { get; set; }
    public short TutorialChestsCount { get; set; }
    public int CommonChestsCount { get; set; }
    public int RareChestsCount { get; set; }
    public int EpicChestsCount { get; set; }
    public bool IsChestsTutorialComplete { get; set; }
    public bool IsFollowersTutorialComplete { get; set; }
    public bool IsQuestsTutorialComplete { get; set; }
    public bool IsReviveUsed { get; set; }
    public bool HasSomethingPurchased { get; set; }
    public DateTime NextDailyCrownsOfferTime { get; set; }
    public int EnergyAmount { get; set; }
    public int TropicsHighscore { get; set; }
    public int GhostvilleHighscore { get; set; }
    public int DownhillHighscore { get; set; }
    public int JotunheimHighscore { get; set; }
    public int BalloonsParadeHighscore { get; set; }
    public sbyte NextDailyRewardIndex { get; set; }
    public DateTime NextDailyRewardTime { get; set; }

    /// <summary>Collected parts of each tower skin, one byte per skin id in ascending order.</summary>
    public byte[]? TowerSkinsCollectedItemsCount { get; set; }

    public List<FollowerType> SavedFollowers { get; set; } = [];
    public Dictionary<SpellType, int> AvailableSpells { get; set; } = [];
    public Dictionary<string, int> AvailableCharacters { get; set; } = [];

    /// <summary>A snapshot of the device's player data.</summary>
    public static GameProgress Local => ReadDevice(new GameProgress());

    /// <summary>
    /// Fills <paramref name="into"/> with the device's player data as <see cref="Local"/> reads it, over
    /// whatever it held: a sync that is done with its snapshot by the time it answers keeps one.
    /// </summary>
    internal static GameProgress ReadDevice(GameProgress into)
    {
        into.Revision = RevisionNumber;
        into.StandsForNoCopy = false;
        into.SummerlandVolcanoHighscore = GameData.GetWorldHighscore(WorldName.Summerland);
        into.TropicsHighscore = GameData.GetWorldHighscore(WorldName.Tropics);
        into.GhostvilleHighscore = GameData.GetWorldHighscore(WorldName.Ghostland);
        into.DownhillHighscore = GameData.GetWorldHighscore(WorldName.Downhill);
        into.JotunheimHighscore = GameData.GetWorldHighscore(WorldName.Jotunheim);
        into.BalloonsParadeHighscore = GameData.GetWorldHighscore(WorldName.NightBalloonsParade);
        into.TowerLevel = GameData.Tower.CurrentLevel.Value;
        into.TowerPower = GameData.Tower.Power;
        into.GameSessionsAmount = GameSettings.GameSessionsAmount;
        into.KingChestsAmount = GameSettings.KingChestsAmount.Value;
        into.NextGiftTime = GameData.NextGiftTime.Value;
        into.IsTowerGiftChestOpened = GameData.IsTowerGiftChestOpened;
        into.StarsCount = GameData.Resources.Stars.Value;
        into.CrownsCount = GameData.Resources.Crowns.Value;
        into.EnergyAmount = GameData.Resources.Energy.Value;
        into.TutorialChestsCount = (short)GameData.LockedChests.GetGatheredLockedChestsCountByRarity(LockedChestRarity.Tutorial);
        into.CommonChestsCount = GameData.LockedChests.GetGatheredLockedChestsCountByRarity(LockedChestRarity.Common);
        into.RareChestsCount = GameData.LockedChests.GetGatheredLockedChestsCountByRarity(LockedChestRarity.Rare);
        into.EpicChestsCount = GameData.LockedChests.GetGatheredLockedChestsCountByRarity(LockedChestRarity.Epic);
        into.IsChestsTutorialComplete = GameData.Tutorial.IsFreeLockedChestUsed;
        into.IsFollowersTutorialComplete = GameData.Tutorial.IsFollowersTutorialComplete;
        into.IsQuestsTutorialComplete = GameData.Tutorial.IsQuestsTutorialComplete;
        into.IsReviveUsed = GameData.Tutorial.IsReviveUsed;
        into.HasSomethingPurchased = GameData.HasSomethingPurchased;
        into.NextDailyCrownsOfferTime = GameData.NextDailyCrownsOfferTime;
        into.NextDailyRewardIndex = unchecked((sbyte)GameData.DailyReward.NextRewardIndex);
        into.NextDailyRewardTime = GameData.DailyReward.NextRewardTime;
        into.TowerSkinsCollectedItemsCount = DeviceSkinCounts(into.TowerSkinsCollectedItemsCount);
        // Filled in the order the player data's own lists give them.
        into.SavedFollowers.Clear();
        foreach (var type in GameData.Followers.FollowerTypes)
            if (GameData.Followers.GetWasFollowerSaved(type))
                into.SavedFollowers.Add(type);
        into.AvailableSpells.Clear();
        foreach (var spell in GameData.Tower.SpellTypes)
            into.AvailableSpells[spell] = GameData.Tower.GetSpellLevel(spell);
        into.AvailableCharacters.Clear();
        // As the collected characters' walk gives them, with no iterator made for it.
        foreach (var character in GameSettings.CharactersList)
            if (GameData.Characters.IsCollected(character.Id))
                into.AvailableCharacters[character.Id] = GameData.Characters.GetCharacterLevel(character.Id);
        return into;
    }

    /// <summary>What an account without a cloud copy stands for.</summary>
    public static GameProgress Empty => EmptyInto(null);

    /// <summary><see cref="Empty"/>, read into <paramref name="into"/> (a snapshot no one else holds) when there is one.</summary>
    internal static GameProgress EmptyInto(GameProgress? into)
    {
        var empty = into?.Cleared() ?? new GameProgress();
        empty.Revision = RevisionNumber;
        empty.NextGiftTime = DateTime.MinValue;
        empty.NextDailyCrownsOfferTime = UnbiasedTime.DeviceNow;
        empty.NextDailyRewardIndex = -1;
        empty.TowerSkinsCollectedItemsCount = Zeroed(empty.TowerSkinsCollectedItemsCount, TowerSkinIds.Length);
        return empty;
    }

    // A new snapshot's state, its lists and the skins' array kept (emptied) for the next reading.
    private GameProgress Cleared()
    {
        Revision = 0;
        StandsForNoCopy = false;
        SummerlandVolcanoHighscore = GameSessionsAmount = TowerLevel = KingChestsAmount = 0;
        NextGiftTime = NextDailyCrownsOfferTime = NextDailyRewardTime = default;
        IsTowerGiftChestOpened = IsChestsTutorialComplete = IsFollowersTutorialComplete = IsQuestsTutorialComplete = false;
        IsReviveUsed = HasSomethingPurchased = false;
        StarsCount = CrownsCount = TowerPower = 0;
        TutorialChestsCount = 0;
        CommonChestsCount = RareChestsCount = EpicChestsCount = EnergyAmount = 0;
        TropicsHighscore = GhostvilleHighscore = DownhillHighscore = JotunheimHighscore = BalloonsParadeHighscore = 0;
        NextDailyRewardIndex = 0;
        SavedFollowers.Clear();
        AvailableSpells.Clear();
        AvailableCharacters.Clear();
        return this;
    }

    private static byte[] Zeroed(byte[]? kept, int length)
    {
        if (kept?.Length != length)
            return new byte[length];
        Array.Clear(kept);
        return kept;
    }

    private static readonly TowerSkinId[] TowerSkinIds = Enum.GetValues<TowerSkinId>();

    private static byte[] DeviceSkinCounts(byte[]? into = null)
    {
        var counts = into?.Length == TowerSkinIds.Length ? into : new byte[TowerSkinIds.Length];
        for (var i = 0; i < TowerSkinIds.Length; i++)
            counts[i] = DeviceSkinCount(i);
        return counts;
    }

    private static byte DeviceSkinCount(int index) =>
        (byte)Math.Clamp(GameData.Tower.GetSkinData(TowerSkinIds[index]).CollectedPartsCount, 0, byte.MaxValue);

    /// <summary>Tests swap the character list; the order is computed again on next use.</summary>
    internal static void ResetSerializableCharacters() => _serializableCharacters = null;
}
