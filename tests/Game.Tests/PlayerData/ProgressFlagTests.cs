/*
 * Runs a table of game data setters one at a time and checks whether each raises the static
 * IsGameProgressUpdated flag. The table pairs a name with an action and the expected flag; Cases
 * turns it into theory rows, and the theory looks the action up again by name. Every row gets its
 * own PlayerDataHost, which clears the flag and the caches, so one setter cannot affect the next.
 * A separate test covers calls that change nothing and so must leave the flag alone.
 */
using Assets.Scripts.Services.ProgressSavingSystem;
using Korvane.TowerComponents;
using ServerSharedCode.Tournaments;

namespace Korvane.Game.Tests.PlayerData;

/// <summary>Exactly the setters of values that the progress snapshot carries ask for a cloud save.</summary>
public sealed class ProgressFlagTests : IDisposable
{
    /// <summary>
    /// Add a row here for each new setter: true if it must raise the flag, false if not. Related
    /// values can differ, so check each one: Crowns, Stars and Energy mark, while Coins and
    /// Trophies do not. An action should really change the value, since an equal one may mark
    /// nothing; Crowns goes from 0 to 1. Lock first writes the stored unlock, so that there is
    /// something to lock. Names must be unique: with this initializer a repeated key silently
    /// replaces the earlier row, and that case is lost.
    /// </summary>
    private static readonly Dictionary<string, (Action Set, bool Marks)> Setters = new()
    {
        ["Crowns"] = (() => GameData.Resources.Crowns.Value = 1, true),
        ["Stars"] = (() => GameData.Resources.Stars.Value = 1, true),
        ["Energy"] = (() => GameData.Resources.Energy.Value = 1, true),
        ["Coins"] = (() => GameData.Resources.Coins.Value = 1, false),
        ["Trophies"] = (() => GameData.Resources.Trophies.Value = 1, false),
        ["NextEnergyRestoreTime"] = (() => GameData.Resources.NextEnergyRestoreTime = DateTime.UnixEpoch, false),
        ["SetWorldHighscore"] = (() => GameData.SetWorldHighscore(WorldName.Tropics, 1), true),
        ["Unlock of a locked character"] = (() => GameData.Characters.Unlock("paladin_armor"), true),
        ["Lock"] = (() => { GameData.Storage.Set("helmet.paladin_armor", true); GameData.Characters.Lock("paladin_armor"); }, false),
        ["SetCharacterLevel"] = (() => GameData.Characters.SetCharacterLevel("knight", 2), true),
        ["SetCharacterWatchedAdsCount"] = (() => GameData.Characters.SetCharacterWatchedAdsCount("knight", 2), false),
        ["SetPlayedRoundCount"] = (() => GameData.Characters.SetPlayedRoundCount("knight", 2), false),
        ["SelectedCharacterId"] = (() => GameData.Characters.SelectedCharacterId = "paladin_armor", false),
        ["TestDriveCharacterId"] = (() => GameData.Characters.TestDriveCharacterId = "paladin_armor", false),
        ["Use"] = (() => GameData.Characters.Use("knight"), false),
        ["Tower.CurrentLevel"] = (() => GameData.Tower.CurrentLevel.Value = 1, true),
        ["Tower.Power"] = (() => GameData.Tower.Power = 1, true),
        ["SetSpellLevel"] = (() => GameData.Tower.SetSpellLevel(SpellType.Meteor, 1), true),
        ["AvailableSpells"] = (() => GameData.Tower.AvailableSpells = [], true),
        ["SelectedSpellType"] = (() => GameData.Tower.SelectedSpellType.Value = SpellType.Dive, false),
        ["SelectedSkinId"] = (() => GameData.Tower.SelectedSkinId = TowerSkinId.Ice, false),
        ["CollectedPartsCount"] = (() => GameData.Tower.GetSkinData(TowerSkinId.Ice).CollectedPartsCount = 2, false),
        ["SetWasFollowerSaved"] = (() => GameData.Followers.SetWasFollowerSaved(FollowerType.Elf, true), true),
        ["SavedFollowers"] = (() => GameData.Followers.SavedFollowers = [], true),
        ["SelectedFollowerType"] = (() => GameData.Followers.SelectedFollowerType.Value = FollowerType.Elf, false),
        ["TestDriveFollowerType"] = (() => GameData.Followers.TestDriveFollowerType = FollowerType.Elf, false),
        ["Followers.NextTestDriveTime"] = (() => GameData.Followers.NextTestDriveTime = DateTime.UnixEpoch, false),
        ["SetGatheredLockedChestsCountByRarity"] = (() => GameData.LockedChests.SetGatheredLockedChestsCountByRarity(LockedChestRarity.Rare, 1), true),
        ["TryAddChest"] = (() => GameData.LockedChests.TryAddChest(LockedChestRarity.Rare), true),
        ["Slot state"] = (() => GameData.LockedChests.Data[1].State.Value = GameData.LockedChests.SlotData.SlotState.Unlocked, false),
        ["SetPreviousSpawnDateTime"] = (() => GameData.LockedChests.SetPreviousSpawnDateTime(LockedChestRarity.Rare, DateTime.UnixEpoch), false),
        ["Quest slot Id"] = (() => GameData.Quests.Data[0].Id = 4, false),
        ["Quest NextQuestDateTime"] = (() => GameData.Quests.Data[0].NextQuestDateTime = DateTime.UnixEpoch, false),
        ["Tournaments.Current"] = (() => GameData.Tournaments.Current = new TournamentPlayerData(), false),
        ["Tournaments.LocalScore"] = (() => GameData.Tournaments.LocalScore = 3, false),
        ["DailyReward.NextRewardTime"] = (() => GameData.DailyReward.NextRewardTime = DateTime.UnixEpoch, true),
        ["DailyReward.NextRewardIndex"] = (() => GameData.DailyReward.NextRewardIndex = 2, true),
        ["DailyReward.NextDisplayTime"] = (() => GameData.DailyReward.NextDisplayTime = DateTime.UnixEpoch, false),
        ["IsInitialTutorialComplete"] = (() => GameData.Tutorial.IsInitialTutorialComplete = true, false),
        ["IsFreeLockedChestUsed"] = (() => GameData.Tutorial.IsFreeLockedChestUsed = true, true),
        ["IsLockedChestsTutorialComplete"] = (() => GameData.Tutorial.IsLockedChestsTutorialComplete = true, false),
        ["IsHelmetsTutorialComplete"] = (() => GameData.Tutorial.IsHelmetsTutorialComplete = true, false),
        ["IsFollowersTutorialComplete"] = (() => GameData.Tutorial.IsFollowersTutorialComplete = true, true),
        ["WasQuestHintShown"] = (() => GameData.Tutorial.WasQuestHintShown = true, false),
        ["IsQuestsTutorialComplete"] = (() => GameData.Tutorial.IsQuestsTutorialComplete = true, true),
        ["IsTowerTutorialComplete"] = (() => GameData.Tutorial.IsTowerTutorialComplete = true, false),
        ["IsTowerSkinTutorialComplete"] = (() => GameData.Tutorial.IsTowerSkinTutorialComplete = true, false),
        ["IsReviveUsed"] = (() => GameData.Tutorial.IsReviveUsed = true, true),
        ["IsAdventuresPortalTutorialComplete"] = (() => GameData.Tutorial.IsAdventuresPortalTutorialComplete = true, false),
        ["TutorialChestCharacterId"] = (() => GameData.Tutorial.TutorialChestCharacterId = "knight", false),
        ["Downhill.IsIceObstacleTutorialComplete"] = (() => GameData.Tutorial.Downhill.IsIceObstacleTutorialComplete = true, false),
        ["IsBloodTurnedOff"] = (() => GameData.Settings.IsBloodTurnedOff = true, false),
        ["IsMusicTurnedOff"] = (() => GameData.Settings.IsMusicTurnedOff = true, false),
        ["NextGiftTime"] = (() => GameData.NextGiftTime.Value = DateTime.UnixEpoch, true),
        ["IsTowerGiftChestOpened"] = (() => GameData.IsTowerGiftChestOpened = true, true),
        ["HasSomethingPurchased"] = (() => GameData.HasSomethingPurchased = true, true),
        ["NextDailyCrownsOfferTime"] = (() => GameData.NextDailyCrownsOfferTime = DateTime.UnixEpoch, true),
        ["AdventurePortalUnlockTime"] = (() => GameData.AdventurePortalUnlockTime = DateTime.UnixEpoch, false),
        ["IsAdventuresPortalLocked"] = (() => GameData.IsAdventuresPortalLocked = false, false),
        ["SetNextWorldFollowerIntroTime"] = (() => GameData.SetNextWorldFollowerIntroTime(WorldName.Tropics, DateTime.UnixEpoch), false),
        ["GameVersion"] = (() => GameData.GameVersion = "1.4.0", false),
        ["NextInterstitialAdTime"] = (() => GameData.NextInterstitialAdTime = DateTime.UnixEpoch, false),
        ["NextRestoreEnergyAdTime"] = (() => GameData.NextRestoreEnergyAdTime = DateTime.UnixEpoch, false),
        ["Common.NextIntroTime"] = (() => GameData.Common.NextIntroTime = DateTime.UnixEpoch, false),
        ["Common.RateAttemptsCount"] = (() => GameData.Common.RateAttemptsCount = 2, false),
        ["ShopCrowns.SetIsRewardCollected"] = (() => GameData.Common.ShopCrowns.SetIsRewardCollected(0, true), false),
        ["Shop.ShopItemVideoNum"] = (() => GameData.Shop.ShopItemVideoNum = 3, false),
        ["PremiumPacks.CurrentPackId"] = (() => GameData.PremiumPacks.CurrentPackId = "starter_pack", false),
        ["PremiumPacks.Data.IsAvailable"] = (() => GameData.PremiumPacks.GetData("starter_pack").IsAvailable = true, false),
        ["EasterRabbits.ReceivedRabbitsCount"] = (() => GameData.EasterRabbits.GetData(2).ReceivedRabbitsCount = 3, false),
        ["SetPermissionRequested"] = (() => GameData.Permissions.SetPermissionRequested(AndroidPermission.READ_PHONE_STATE), false),
        ["IsPrivacyAgree"] = (() => GameData.PrivacyPolicy.IsPrivacyAgree = true, false),
        ["GameProgressSyncAccountId"] = (() => GameData.ProgressSynchronization.GameProgressSyncAccountId = "id", false),
        ["LunarNewYear.Coins"] = (() => GameData.LunarNewYear.Coins = 3, false),
    };

    /// <summary>
    /// xUnit builds a new instance of the class for each row, so every action starts from an empty
    /// store and a cleared flag. The actions in the table touch GameData only when they run, which
    /// is after this host exists.
    /// </summary>
    private readonly PlayerDataHost _host = new();

    /// <summary>
    /// Supplies the theory rows from the table, so a new entry becomes a test case without further
    /// changes. Only the name and the expected flag are passed on: both are plain values that the
    /// runner can show and serialize, which a delegate is not. It must stay public and static for
    /// MemberData to find it.
    /// </summary>
    public static TheoryData<string, bool> Cases()
    {
        var cases = new TheoryData<string, bool>();
        foreach (var (name, setter) in Setters)
            cases.Add(name, setter.Marks);
        return cases;
    }

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Each row takes one path: look the action up by name, run it, compare the flag. For "Crowns"
    /// the flag goes from false to true; for "Coins" it has to stay false. The name also appears in
    /// the test's display, so a failure points to its row.
    /// </summary>
    [Theory]
    [MemberData(nameof(Cases))]
    public void Setter_marks_the_snapshot_only_when_the_snapshot_carries_the_value(string setter, bool marks)
    {
        // Guards the starting point. If the flag were already up, rows that expect true would pass
        // without their setter doing anything.
        Assert.False(GameProgress.IsGameProgressUpdated);

        Setters[setter].Set();

        // Checks both directions: a missing mark would leave a change without a cloud save, and an
        // extra one would ask for a save with nothing new in it.
        Assert.Equal(marks, GameProgress.IsGameProgressUpdated);
    }

    /// <summary>
    /// The table above shows that a first unlock and a new Crowns balance both mark. This test
    /// repeats the same two calls with nothing left to change, so the mark must depend on a real
    /// change and not on the call itself.
    /// </summary>
    [Fact]
    public void Unlocking_an_owned_character_or_setting_an_equal_balance_marks_nothing()
    {
        GameData.Characters.Unlock("paladin_armor");
        GameData.Resources.Crowns.Value = 4;
        // The two calls above have just raised the flag, so it is lowered by hand. Without this
        // the final check would fail because of the preparation.
        GameProgress.IsGameProgressUpdated = false;

        GameData.Characters.Unlock("paladin_armor");
        // The balance is already 4, so this assignment changes nothing. One flag covers both
        // repeated calls, so a failure below does not tell which of them raised it.
        GameData.Resources.Crowns.Value = 4;

        Assert.False(GameProgress.IsGameProgressUpdated);
    }
}
