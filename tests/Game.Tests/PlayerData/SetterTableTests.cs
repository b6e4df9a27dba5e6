/*
 * Checks the persistence of player data setters through a table: each entry pairs a delegate that
 * sets one value with the key, the store and the save mark it must produce. Cases feeds the entry
 * names to one theory, which looks the entry up, runs its delegate against a new PlayerDataHost
 * and inspects the preferences, GameData.Storage and GameProgress.IsGameProgressUpdated. The
 * setters and that flag are reached through static members, so the host has to exist before a
 * delegate runs and is disposed after the test. A separate fact covers repeated writes that change
 * nothing and so must leave the flag alone.
 */
using Assets.Scripts.Services.RuntimePermissions;
using Assets.Scripts.Services.ProgressSavingSystem;
using Korvane.TowerComponents;
using ServerSharedCode.Tournaments;

namespace Korvane.Game.Tests.PlayerData;

/// <summary>
/// Every setter stores under its own key in its own store, and exactly the setters of values that the
/// progress snapshot carries ask for a cloud save.
/// </summary>
public sealed class SetterTableTests : IDisposable
{
    /// <summary>
    /// The names on the left are only case labels, while the stored key is the third argument.
    /// Building the table runs no setter, because each delegate waits for Set to be called. A new
    /// entry becomes a new case by itself, but a repeated label silently replaces the earlier
    /// entry, since the indexer form assigns instead of adding, and one case would vanish. An entry
    /// that expects a mark must make a real change where the setter ignores equal values: Crowns
    /// goes to 1 here, and the fact at the end shows that writing 4 over 4 marks nothing.
    /// </summary>
    private static readonly Dictionary<string, Setter> Setters = new()
    {
        ["Crowns"] = new(() => GameData.Resources.Crowns.Value = 1, true, "Crowns", Store.Protected),
        ["Stars"] = new(() => GameData.Resources.Stars.Value = 1, true, "Stars", Store.Protected),
        ["Energy"] = new(() => GameData.Resources.Energy.Value = 1, true, "Energy", Store.Protected),
        ["Coins"] = new(() => GameData.Resources.Coins.Value = 1, false, "Coins", Store.Protected),
        ["Trophies"] = new(() => GameData.Resources.Trophies.Value = 1, false, "Trophies", Store.Protected),
        ["NextEnergyRestoreTime"] = new(() => GameData.Resources.NextEnergyRestoreTime = DateTime.UnixEpoch, false, "NextEnergyRestoreTime", Store.Protected),
        ["SetWorldHighscore"] = new(() => GameData.SetWorldHighscore(WorldName.Tropics, 1), true, "BestScore_Tropics", Store.Protected),
        ["Unlock of a locked character"] = new(() => GameData.Characters.Unlock("paladin_armor"), true, "helmet.paladin_armor", Store.Protected),
        ["Lock"] = new(() => { GameData.Storage.Set("helmet.paladin_armor", true); GameData.Characters.Lock("paladin_armor"); }, false, "helmet.paladin_armor", Store.Protected),
        ["SetCharacterLevel"] = new(() => GameData.Characters.SetCharacterLevel("knight", 2), true, "Character_knight_Level", Store.Protected),
        ["SetCharacterWatchedAdsCount"] = new(() => GameData.Characters.SetCharacterWatchedAdsCount("knight", 2), false, "Character_knight_Ads", Store.Protected),
        ["SetPlayedRoundCount"] = new(() => GameData.Characters.SetPlayedRoundCount("knight", 2), false, "knight", Store.Plain),
        ["SelectedCharacterId"] = new(() => GameData.Characters.SelectedCharacterId = "paladin_armor", false, "SelectedCharacterId", Store.Protected),
        ["TestDriveCharacterId"] = new(() => GameData.Characters.TestDriveCharacterId = "paladin_armor", false, "TestDriveHelmetId", Store.Protected),
        ["Use"] = new(() => GameData.Characters.Use("knight"), false, "equipped_helmet", Store.Protected),
        ["Tower.CurrentLevel"] = new(() => GameData.Tower.CurrentLevel.Value = 1, true, "SpellTowerLevel", Store.Protected),
        ["Tower.Power"] = new(() => GameData.Tower.Power = 1, true, "SpellTowerPower", Store.Protected),
        ["SetSpellLevel"] = new(() => GameData.Tower.SetSpellLevel(SpellType.Meteor, 1), true, "Spell18Level", Store.Protected),
        ["AvailableSpells"] = new(() => GameData.Tower.AvailableSpells = [], true, "Spell1Level", Store.Protected),
        ["SelectedSpellType"] = new(() => GameData.Tower.SelectedSpellType.Value = SpellType.Dive, false, "SelectedSpellType", Store.Plain),
        ["SelectedSkinId"] = new(() => GameData.Tower.SelectedSkinId = TowerSkinId.Ice, false, "SelectedTowerSkin", Store.Protected),
        ["CollectedPartsCount"] = new(() => GameData.Tower.GetSkinData(TowerSkinId.Ice).CollectedPartsCount = 2, true, "TowerSkin_Ice_PartsCount", Store.Protected),
        ["SetWasFollowerSaved"] = new(() => GameData.Followers.SetWasFollowerSaved(FollowerType.Elf, true), true, "IsElfWasSaved", Store.Plain),
        ["SavedFollowers"] = new(() => GameData.Followers.SavedFollowers = [], true, "IsPrincessWasSaved", Store.Plain),
        ["SelectedFollowerType"] = new(() => GameData.Followers.SelectedFollowerType.Value = FollowerType.Elf, false, "SelectedFolowerType", Store.Plain),
        ["TestDriveFollowerType"] = new(() => GameData.Followers.TestDriveFollowerType = FollowerType.Elf, false, "FollowersTestDriveCharacterId", Store.Plain),
        ["Followers.NextTestDriveTime"] = new(() => GameData.Followers.NextTestDriveTime = DateTime.UnixEpoch, false, "FollowersNextTestDriveTime", Store.Plain),
        ["SetGatheredLockedChestsCountByRarity"] = new(() => GameData.LockedChests.SetGatheredLockedChestsCountByRarity(LockedChestRarity.Rare, 1), true, "GatheredRareChestsCount", Store.Plain),
        ["TryAddChest"] = new(() => GameData.LockedChests.TryAddChest(LockedChestRarity.Rare), true, "Slot0ChestRarity", Store.Plain),
        ["Slot state"] = new(() => GameData.LockedChests.Data[1].State.Value = GameData.LockedChests.SlotData.SlotState.Unlocked, false, "Slot1State", Store.Plain),
        ["Slot unlock time"] = new(() => GameData.LockedChests.Data[3].ChestUnlockDateTime = DateTime.UnixEpoch, false, "Slot3UnlockTime", Store.Plain),
        ["SetPreviousSpawnDateTime"] = new(() => GameData.LockedChests.SetPreviousSpawnDateTime(LockedChestRarity.Rare, DateTime.UnixEpoch), false, "RareChestSpawnDate", Store.Plain),
        ["IsCommonChestRatePopupShown"] = new(() => GameData.LockedChests.IsCommonChestRatePopupShown = true, false, "IsCommonChestRatePopupShown", Store.Plain),
        ["Quest slot Id"] = new(() => GameData.Quests.Data[0].Id = 4, false, "DailyQuest0Id", Store.Protected),
        ["Quest ProgressCounter"] = new(() => { GameData.Quests.Data[2].Id = 6; GameData.Quests.Data[2].ProgressCounter = 1; }, false, "DailyQuestProgressCounter6", Store.Protected),
        ["Quest NextQuestDateTime"] = new(() => GameData.Quests.Data[0].NextQuestDateTime = DateTime.UnixEpoch, false, "NextDailyQuest0AvailabilityDate", Store.Protected),
        ["AddUnavailableQuestId"] = new(() => GameData.Quests.AddUnavailableQuestId(8), false, "UnavailableQuestIds0", Store.Plain),
        ["Tournaments.Current"] = new(() => GameData.Tournaments.Current = new TournamentPlayerData(), false, "CurrentTournamentTournamentId", Store.Protected),
        ["Tournaments.Previous"] = new(() => GameData.Tournaments.Previous = new TournamentPlayerData(), false, "PreviousTournamentPlayerResultsCount", Store.Protected),
        ["Tournaments.LocalScore"] = new(() => GameData.Tournaments.LocalScore = 3, false, "LocalTournamentScore", Store.Protected),
        ["Tournaments.TopPlace"] = new(() => GameData.Tournaments.TopPlace = 3, false, "TournamentsTopPlace", Store.Protected),
        ["Tournaments.TopLeague"] = new(() => GameData.Tournaments.TopLeague = 3, false, "TournamentsTopLeague", Store.Protected),
        ["Tournaments.CharacterId"] = new(() => GameData.Tournaments.CharacterId = 3, false, "LocalTournamentCharacterId", Store.Protected),
        ["Tournaments.HasNewData"] = new(() => GameData.Tournaments.HasNewData = true, false, "HasNewTournamentData", Store.Plain),
        ["Tournaments.LeagueRewards"] = new(() => GameData.Tournaments.LeagueRewards = [new() { [1] = 2 }], false, "League0Rewards", Store.Plain),
        ["DailyReward.NextRewardTime"] = new(() => GameData.DailyReward.NextRewardTime = DateTime.UnixEpoch, true, "NextDailyRewardTime", Store.Protected),
        ["DailyReward.NextRewardIndex"] = new(() => GameData.DailyReward.NextRewardIndex = 2, true, "NextDailyRewardIndex", Store.Protected),
        ["DailyReward.NextDisplayTime"] = new(() => GameData.DailyReward.NextDisplayTime = DateTime.UnixEpoch, false, "NextDailyRewardDisplayTime", Store.Protected),
        ["IsInitialTutorialComplete"] = new(() => GameData.Tutorial.IsInitialTutorialComplete = true, false, "IsInitialTutorialComplete", Store.Plain),
        ["IsFreeLockedChestUsed"] = new(() => GameData.Tutorial.IsFreeLockedChestUsed = true, true, "IsFreeLockedChestUsed", Store.Plain),
        ["IsLockedChestsTutorialComplete"] = new(() => GameData.Tutorial.IsLockedChestsTutorialComplete = true, false, "IsLockedChestsTutorialComplete", Store.Plain),
        ["IsHelmetsTutorialComplete"] = new(() => GameData.Tutorial.IsHelmetsTutorialComplete = true, false, "IsHelmetsTutorialComplete", Store.Plain),
        ["IsFollowersTutorialComplete"] = new(() => GameData.Tutorial.IsFollowersTutorialComplete = true, true, "IsFollowersTutorialComplete", Store.Plain),
        ["WasQuestHintShown"] = new(() => GameData.Tutorial.WasQuestHintShown = true, false, "WasQuestHintShown", Store.Plain),
        ["IsQuestsTutorialComplete"] = new(() => GameData.Tutorial.IsQuestsTutorialComplete = true, true, "IsQuestsTutorialComplete", Store.Plain),
        ["IsTowerTutorialComplete"] = new(() => GameData.Tutorial.IsTowerTutorialComplete = true, false, "IsTowerTutorialComplete", Store.Plain),
        ["IsTowerSkinTutorialComplete"] = new(() => GameData.Tutorial.IsTowerSkinTutorialComplete = true, false, "IsTowerSkinTutorialComplete", Store.Plain),
        ["IsReviveUsed"] = new(() => GameData.Tutorial.IsReviveUsed = true, true, "IsReviveUsed", Store.Plain),
        ["IsAdventuresPortalTutorialComplete"] = new(() => GameData.Tutorial.IsAdventuresPortalTutorialComplete = true, false, "IsAdventuresPortalTutorialComplete", Store.Plain),
        ["TutorialChestCharacterId"] = new(() => GameData.Tutorial.TutorialChestCharacterId = "knight", false, "TutorialChestCharacterId", Store.Plain),
        ["Downhill.IsFirstOrientationHintShown"] = new(() => GameData.Tutorial.Downhill.IsFirstOrientationHintShown = true, false, "TutorialDownhillIsFirstOrientationHintShown", Store.Plain),
        ["Downhill.IsSecondOrientationHintShown"] = new(() => GameData.Tutorial.Downhill.IsSecondOrientationHintShown = true, false, "TutorialDownhillIsSecondOrientationHintShown", Store.Plain),
        ["Downhill.SecondOrientationHintDisplayTime"] = new(() => GameData.Tutorial.Downhill.SecondOrientationHintDisplayTime = DateTime.UnixEpoch, false, "TutorialDownhillSecondOrientationHintDisplayTime", Store.Plain),
        ["Downhill.IsIceObstacleTutorialComplete"] = new(() => GameData.Tutorial.Downhill.IsIceObstacleTutorialComplete = true, false, "TutorialDownhillIsIceObstacleTutorialComplete", Store.Plain),
        ["IsBloodTurnedOff"] = new(() => GameData.Settings.IsBloodTurnedOff = true, false, "NoBlood", Store.Plain),
        ["IsMusicTurnedOff"] = new(() => GameData.Settings.IsMusicTurnedOff = true, false, "Mute", Store.Plain),
        ["IsSoundsTurnedOff"] = new(() => GameData.Settings.IsSoundsTurnedOff = true, false, "IsSoundsTurnedOff", Store.Plain),
        ["IsHapticFeedbackTurnedOff"] = new(() => GameData.Settings.IsHapticFeedbackTurnedOff = true, false, "IsHapticFeedbackTurnedOff", Store.Plain),
        ["NextGiftTime"] = new(() => GameData.NextGiftTime.Value = DateTime.UnixEpoch, true, "NextGiftTime", Store.Protected),
        ["IsTowerGiftChestOpened"] = new(() => GameData.IsTowerGiftChestOpened = true, true, "GiftTowerChest", Store.Protected),
        ["HasSomethingPurchased"] = new(() => GameData.HasSomethingPurchased = true, true, "HasSomethingPurchased", Store.Protected),
        ["NextDailyCrownsOfferTime"] = new(() => GameData.NextDailyCrownsOfferTime = DateTime.UnixEpoch, true, "NextDailyCrownsOfferTime", Store.Plain),
        ["AdventurePortalUnlockTime"] = new(() => GameData.AdventurePortalUnlockTime = DateTime.UnixEpoch, false, "AdventurePortalUnlockTime", Store.Plain),
        ["IsAdventuresPortalLocked"] = new(() => GameData.IsAdventuresPortalLocked = false, false, "IsAdventuresPortalAvailable", Store.Plain),
        ["SetNextWorldFollowerIntroTime"] = new(() => GameData.SetNextWorldFollowerIntroTime(WorldName.Tropics, DateTime.UnixEpoch), false, "NextTropicsIntroTime", Store.Plain),
        ["GameVersion"] = new(() => GameData.GameVersion = "1.4.0", false, "GameVersion", Store.Plain),
        ["NextInterstitialAdTime"] = new(() => GameData.NextInterstitialAdTime = DateTime.UnixEpoch, false, "NextInterstitialAdTime", Store.Protected),
        ["NextInterstitialAdRound"] = new(() => GameData.NextInterstitialAdRound = 4, false, "NextInterstitialAdRound", Store.Protected),
        ["NextRestoreEnergyAdTime"] = new(() => GameData.NextRestoreEnergyAdTime = DateTime.UnixEpoch, false, "NextRestoreEnergyAdTime", Store.Protected),
        ["Common.NextIntroTime"] = new(() => GameData.Common.NextIntroTime = DateTime.UnixEpoch, false, "NextIntroTime", Store.Plain),
        ["Common.IsRatePopupAvailable"] = new(() => GameData.Common.IsRatePopupAvailable = false, false, "IsRatePopupAvailable", Store.Plain),
        ["Common.NextRatePopupDisplayTime"] = new(() => GameData.Common.NextRatePopupDisplayTime = DateTime.UnixEpoch, false, "RatePopupNextDisplayTime", Store.Plain),
        ["Common.RateAttemptsCount"] = new(() => GameData.Common.RateAttemptsCount = 2, false, "RateAttemptsCount", Store.Plain),
        ["ShopCrowns.AdsWatched"] = new(() => GameData.Common.ShopCrowns.AdsWatched = 2, false, "DailyCrownAdsWatched", Store.Protected),
        ["ShopCrowns.TargetDateTime"] = new(() => GameData.Common.ShopCrowns.TargetDateTime = DateTime.UnixEpoch, false, "DailyCrownAdsTargetDateTime", Store.Protected),
        ["ShopCrowns.SetIsRewardCollected"] = new(() => GameData.Common.ShopCrowns.SetIsRewardCollected(0, true), false, "IsReward0Collected", Store.Protected),
        ["CommonRemind.NextDayCommonRemind"] = new(() => GameData.CommonRemind.NextDayCommonRemind = DateTime.UnixEpoch, false, "NextDayCommonRemind", Store.Plain),
        ["Shop.CheckShopDateTime"] = new(() => GameData.Shop.CheckShopDateTime = DateTime.UnixEpoch, false, "ShopDateTime", Store.Plain),
        ["Shop.ShopItemVideoNum"] = new(() => GameData.Shop.ShopItemVideoNum = 3, false, "ShopItemVideoNum", Store.Plain),
        ["Shop.ShopItemVideoDateTime"] = new(() => GameData.Shop.ShopItemVideoDateTime = DateTime.UnixEpoch, false, "ShopItemVideoDateTime", Store.Plain),
        ["Shop.ShopItemOpenTime"] = new(() => GameData.Shop.ShopItemOpenTime = true, false, "ShopItemOpenTime", Store.Plain),
        ["PremiumPacks.CurrentPackId"] = new(() => GameData.PremiumPacks.CurrentPackId = "starter_pack", false, "CurrentPackId", Store.Protected),
        ["PremiumPacks.NextPackId"] = new(() => GameData.PremiumPacks.NextPackId = "starter_pack", false, "NextPackId", Store.Protected),
        ["PremiumPacks.Data.NextTestDriveTime"] = new(() => GameData.PremiumPacks.GetData("starter_pack").NextTestDriveTime = DateTime.UnixEpoch, false, "starter_pack_NextTestDriveTime", Store.Plain),
        ["PremiumPacks.Data.ExpirationTime"] = new(() => GameData.PremiumPacks.GetData("starter_pack").ExpirationTime = DateTime.UnixEpoch, false, "starter_pack_ExpirationTime", Store.Plain),
        ["PremiumPacks.Data.IsAvailable"] = new(() => GameData.PremiumPacks.GetData("starter_pack").IsAvailable = true, false, "starter_pack_IsAvailable", Store.Plain),
        ["PremiumPacks.Data.AppearanceTime"] = new(() => GameData.PremiumPacks.GetData("starter_pack").AppearanceTime = DateTime.UnixEpoch, false, "starter_pack_AppearanceTime", Store.Plain),
        ["PremiumPacks.Data.NextShowTime"] = new(() => GameData.PremiumPacks.GetData("starter_pack").NextShowTime = DateTime.UnixEpoch, false, "starter_pack_NextShowTime", Store.Plain),
        ["PremiumPacks.Data.WatchedAdsCount"] = new(() => GameData.PremiumPacks.GetData("starter_pack").WatchedAdsCount = 3, false, "starter_pack_WatchedAdsCount", Store.Plain),
        ["EasterRabbits.NextRewardTime"] = new(() => GameData.EasterRabbits.GetData(2).NextRewardTime = DateTime.UnixEpoch, false, "EasterRabbits_2_NextRewardTime", Store.Plain),
        ["EasterRabbits.ReceivedRabbitsCount"] = new(() => GameData.EasterRabbits.GetData(2).ReceivedRabbitsCount = 3, false, "EasterRabbits_2_ReceivedRabbitsCount", Store.Plain),
        ["SetPermissionRequested"] = new(() => GameData.Permissions.SetPermissionRequested(AndroidPermission.READ_PHONE_STATE), false, "WAS_REQUESTED_READ_PHONE_STATE", Store.Plain),
        ["IsPrivacyAgree"] = new(() => GameData.PrivacyPolicy.IsPrivacyAgree = true, false, "IsPrivacyAgree", Store.Plain),
        ["GameProgressIsSyncActivated"] = new(() => GameData.ProgressSynchronization.GameProgressIsSyncActivated = true, false, "GameProgressIsSyncActivated", Store.Plain),
        ["GameProgressSyncAccountId"] = new(() => GameData.ProgressSynchronization.GameProgressSyncAccountId = "id", false, "GameProgressSyncedLocalSocialNetworkAccountId", Store.Plain),
        ["GameProgressSyncAccountName"] = new(() => GameData.ProgressSynchronization.GameProgressSyncAccountName = "name", false, "GameProgressSyncedLocalSocialNetworkAccountName", Store.Plain),
        ["LunarNewYear.Coins"] = new(() => GameData.LunarNewYear.Coins = 3, false, "LunarNewYear.Coins", Store.Protected),
    };

    /// <summary>
    /// xUnit creates a new instance of the class for each case, so this initializer gives each
    /// table entry its own host before the test body starts. Entries can therefore reuse the same
    /// character, slot or pack without depending on the order of the cases. TryAddChest, for
    /// example, expects its chest in slot 0, which holds only while no earlier chest has been
    /// added.
    /// </summary>
    private readonly PlayerDataHost _host = new();

    /// <summary>
    /// The two values differ in what GameData.Storage.Get returns for the key: something for
    /// Protected, null for Plain. Both kinds must also be visible in the host's preferences. The
    /// choice belongs to the single value and not to its group: SelectedCharacterId is Protected,
    /// while the played round count of the same character data is Plain and sits under the bare id
    /// "knight".
    /// </summary>
    private enum Store { Protected, Plain }

    /// <summary>
    /// One expectation row. Set must do its own preparation, since the theory does nothing between
    /// the host's creation and the call: the Lock entry first stores true under
    /// "helmet.paladin_armor" and only then locks. Marks is the exact state expected of the flag
    /// after the whole delegate, so preparation inside Set must not raise the flag when Marks is
    /// false. Key is compared letter for letter with what is stored and often differs from the
    /// property name, as with TestDriveCharacterId and "TestDriveHelmetId"; correcting a spelling
    /// here alone would make the case fail.
    /// </summary>
    private sealed record Setter(Action Set, bool Marks, string Key, Store Store);

    /// <summary>
    /// Hands out the labels and not the rows, because a string can be shown in the test name and
    /// passed along by the runner, while a delegate can't be serialized. The theory turns the label
    /// back into its row. It has to stay public and static for MemberData to find it.
    /// </summary>
    public static TheoryData<string> Cases() => [.. Setters.Keys];

    /// <summary>
    /// xUnit calls this after each case, also when an assertion failed, so the host of one case is
    /// gone before the next case of this class builds its own.
    /// </summary>
    public void Dispose() => _host.Dispose();

    /// <summary>
    /// The body runs once for each label. It first proves the flag is down, then runs the delegate,
    /// and then checks three independent things: the flag, the presence of the key and the kind of
    /// store. For "Coins" that means the flag stays false, "Coins" is present and Storage.Get finds
    /// it; for "IsReviveUsed" the flag is true, the key is present and Storage.Get returns null. A
    /// setter that skips its write, uses another key or picks the other store fails one of the last
    /// two checks.
    /// </summary>
    [Theory]
    [MemberData(nameof(Cases))]
    public void Setter_writes_its_key_in_its_store_and_marks_the_snapshot_only_when_the_snapshot_carries_it(string name)
    {
        // The label comes from the same dictionary through Cases, so the lookup can't miss.
        var setter = Setters[name];
        // Guards the check on the flag below. If creating the host had already left the flag
        // raised, entries with Marks true would pass without their setter doing anything, and
        // entries with Marks false would fail for a reason that isn't theirs.
        Assert.False(GameProgress.IsGameProgressUpdated);

        // The delegate may take more than one step, and the checks see only the end result. The
        // quest progress entry gives slot 2 the id 6 and then counts 1, so its key must end in 6,
        // the id, and not in 2, the slot.
        setter.Set();

        // Equality tests both directions: a setter that forgets to mark fails, and so does one
        // that marks without need. When a value moves into or out of the progress snapshot, its
        // Marks entry has to change with it, or this line breaks for that label.
        Assert.Equal(setter.Marks, GameProgress.IsGameProgressUpdated);
        // Only the presence of the key is checked, not the value, so writes of false or of an
        // empty list count too. Assigning an empty AvailableSpells must still write "Spell1Level",
        // and locking a character must leave its helmet key in place instead of deleting it. Where
        // a setter writes several keys, the entry names one of them as a sample. The message
        // prints the expected key, since a bare failure of Assert.True would not show which one
        // was missing.
        Assert.True(_host.Preferences.HasKey(setter.Key), $"nothing stored under {setter.Key}");
        // A plain value never passes as a tagged record, and a protected one always does.
        Assert.Equal(setter.Store == Store.Protected, GameData.Storage.Get(setter.Key) is not null);
    }

    /// <summary>
    /// Covers what the table can't, since each of its cases runs its setter on a new host: the
    /// second, identical write. Both setters share one flag, so a single assertion at the end
    /// catches either of them marking without a change, though it doesn't tell which one did.
    /// </summary>
    [Fact]
    public void Unlocking_an_owned_character_or_setting_an_equal_balance_marks_nothing()
    {
        // Brings about the state the test is about: the character becomes owned and the balance
        // becomes 4. As the table shows, an unlock of a locked character and a changed crown
        // balance both raise the flag.
        GameData.Characters.Unlock("paladin_armor");
        GameData.Resources.Crowns.Value = 4;
        // Takes down the mark left by the preparation. Without this line the final assertion would
        // see the flag raised by the first unlock and the first balance.
        GameProgress.IsGameProgressUpdated = false;

        // The same two calls with the same arguments, now without any effect on the stored state:
        // owned stays owned, and 4 replaces 4.
        GameData.Characters.Unlock("paladin_armor");
        GameData.Resources.Crowns.Value = 4;

        // Still false only if both setters compare with the current state before they ask for a
        // save.
        Assert.False(GameProgress.IsGameProgressUpdated);
    }
}
