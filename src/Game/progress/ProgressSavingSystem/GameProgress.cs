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
    public static GameProgress Local
    {
        get
        {
            var progress = new GameProgress
            {
                Revision = RevisionNumber,
                SummerlandVolcanoHighscore = GameData.GetWorldHighscore(WorldName.Summerland),
                TropicsHighscore = GameData.GetWorldHighscore(WorldName.Tropics),
                GhostvilleHighscore = GameData.GetWorldHighscore(WorldName.Ghostland),
                DownhillHighscore = GameData.GetWorldHighscore(WorldName.Downhill),
                JotunheimHighscore = GameData.GetWorldHighscore(WorldName.Jotunheim),
                BalloonsParadeHighscore = GameData.GetWorldHighscore(WorldName.NightBalloonsParade),
                TowerLevel = GameData.Tower.CurrentLevel.Value,
                TowerPower = GameData.Tower.Power,
                GameSessionsAmount = GameSettings.GameSessionsAmount,
                KingChestsAmount = GameSettings.KingChestsAmount.Value,
                NextGiftTime = GameData.NextGiftTime.Value,
                IsTowerGiftChestOpened = GameData.IsTowerGiftChestOpened,
                StarsCount = GameData.Resources.Stars.Value,
                CrownsCount = GameData.Resources.Crowns.Value,
                EnergyAmount = GameData.Resources.Energy.Value,
                TutorialChestsCount = (short)GameData.LockedChests.GetGatheredLockedChestsCountByRarity(LockedChestRarity.Tutorial),
                CommonChestsCount = GameData.LockedChests.GetGatheredLockedChestsCountByRarity(LockedChestRarity.Common),
                RareChestsCount = GameData.LockedChests.GetGatheredLockedChestsCountByRarity(LockedChestRarity.Rare),
                EpicChestsCount = GameData.LockedChests.GetGatheredLockedChestsCountByRarity(LockedChestRarity.Epic),
                IsChestsTutorialComplete = GameData.Tutorial.IsFreeLockedChestUsed,
                IsFollowersTutorialComplete = GameData.Tutorial.IsFollowersTutorialComplete,
                IsQuestsTutorialComplete = GameData.Tutorial.IsQuestsTutorialComplete,
                IsReviveUsed = GameData.Tutorial.IsReviveUsed,
                HasSomethingPurchased = GameData.HasSomethingPurchased,
                NextDailyCrownsOfferTime = GameData.NextDailyCrownsOfferTime,
                SavedFollowers = GameData.Followers.SavedFollowers,
                AvailableSpells = GameData.Tower.AvailableSpells,
                NextDailyRewardIndex = unchecked((sbyte)GameData.DailyReward.NextRewardIndex),
                NextDailyRewardTime = GameData.DailyReward.NextRewardTime,
                TowerSkinsCollectedItemsCount = DeviceSkinCounts(),
            };
            foreach (var id in GameData.Characters.Collected)
                progress.AvailableCharacters[id] = GameData.Characters.GetCharacterLevel(id);
            return progress;
        }
    }

    /// <summary>What an account without a cloud copy stands for.</summary>
    public static GameProgress Empty => new()
    {
        Revision = RevisionNumber,
        NextGiftTime = DateTime.MinValue,
        NextDailyCrownsOfferTime = UnbiasedTime.DeviceNow,
        NextDailyRewardIndex = -1,
        TowerSkinsCollectedItemsCount = new byte[TowerSkinIds.Length],
    };

    private static readonly TowerSkinId[] TowerSkinIds = Enum.GetValues<TowerSkinId>();

    private static byte[] DeviceSkinCounts()
    {
        var counts = new byte[TowerSkinIds.Length];
        for (var i = 0; i < TowerSkinIds.Length; i++)
            counts[i] = (byte)Math.Clamp(GameData.Tower.GetSkinData(TowerSkinIds[i]).CollectedPartsCount, 0, byte.MaxValue);
        return counts;
    }

    /// <summary>Tests swap the character list; the order is computed again on next use.</summary>
    internal static void ResetSerializableCharacters() => _serializableCharacters = null;
}
