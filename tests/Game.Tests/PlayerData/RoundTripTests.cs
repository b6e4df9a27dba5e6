/*
 * Shows that values written through GameData survive a restart under exact key names and in the
 * right store. The tests share one order: assign, call Restart, compare raw records through the
 * static Protected helpers or the host's Plain ones, then read back through GameData. The raw
 * checks should stay ahead of the getters, because some getters write to the store on a read and
 * could cover up a missing write. A failing key check means that progress saved under the old name
 * would no longer be found, so the key texts and stored numbers are a contract with existing
 * saves.
 */
using Assets.Scripts.Services.RuntimePermissions;
using Korvane.TowerComponents;
using ServerSharedCode.Tournaments;
using SlotState = GameData.LockedChests.SlotData.SlotState;

namespace Korvane.Game.Tests.PlayerData;

/// <summary>
/// Each group is written, the store closed, and read back by a fresh run; the stored keys are checked
/// in the store they belong to (protected records or plain preferences).
/// </summary>
public sealed class RoundTripTests : IDisposable
{
    /// <summary>
    /// One fixed instant in whole seconds serves as the sample for the date records. DateTime
    /// equality compares ticks and ignores the kind, so a check against this value proves the
    /// instant but not that it came back as UTC.
    /// </summary>
    private static readonly DateTime Utc = new(2026, 3, 4, 5, 6, 7, DateTimeKind.Utc);

    private readonly PlayerDataHost _host = new();

    public void Dispose() => _host.Dispose();

    [Fact]
    public void Balances_energy_time_and_highscores()
    {
        // The five amounts differ so that two swapped keys would show up.
        GameData.Resources.Crowns.Value = 5;
        GameData.Resources.Stars.Value = 6;
        GameData.Resources.Coins.Value = 7;
        GameData.Resources.Energy.Value = 8;
        GameData.Resources.Trophies.Value = 9;
        GameData.Resources.NextEnergyRestoreTime = Utc;
        GameData.SetWorldHighscore(WorldName.Summerland, 120);
        GameData.SetWorldHighscore(WorldName.Jotunheim, 44);

        _host.Restart();

        // A missing key becomes -1, which matches none of the amounts.
        Assert.Equal([5, 6, 7, 8, 9], new[] { "Crowns", "Stars", "Coins", "Energy", "Trophies" }.Select(k => PlayerDataHost.ProtectedInt(k) ?? -1));
        Assert.Equal([5, 6, 7, 8, 9], new[] { GameData.Resources.Crowns, GameData.Resources.Stars, GameData.Resources.Coins, GameData.Resources.Energy, GameData.Resources.Trophies }.Select(b => (int)b));
        Assert.Equal(Utc, PlayerDataHost.ProtectedDate("NextEnergyRestoreTime"));
        Assert.Equal(Utc, GameData.Resources.NextEnergyRestoreTime);
        // 120 was stored for Summerland and is returned for Volcano, so these two worlds share a
        // highscore, while Jotunheim keeps its own under BestScore_Jotunheim.
        Assert.Equal(120, GameData.GetWorldHighscore(WorldName.Volcano));
        Assert.Equal(44, PlayerDataHost.ProtectedInt("BestScore_Jotunheim"));

        // Null deletes the key rather than storing a special date, and the second restart shows
        // that the deletion itself is saved.
        GameData.Resources.NextEnergyRestoreTime = null;
        _host.Restart();

        Assert.False(_host.Preferences.HasKey("NextEnergyRestoreTime"));
        Assert.Null(GameData.Resources.NextEnergyRestoreTime);
    }

    [Fact]
    public void Characters_and_the_spell_tower()
    {
        GameData.Characters.Unlock("paladin_armor");
        GameData.Characters.SetCharacterLevel("paladin_armor", 3);
        GameData.Characters.SetCharacterWatchedAdsCount("paladin_armor", 2);
        GameData.Characters.SetPlayedRoundCount("paladin_armor", 11);
        // Selected and test-drive ids are kept under separate keys. While a test drive is set, the
        // getter of SelectedCharacterId returns it, so red_dragon_armor comes back below although
        // the stored selection is still paladin_armor.
        GameData.Characters.SelectedCharacterId = "paladin_armor";
        GameData.Characters.TestDriveCharacterId = "red_dragon_armor";
        GameData.Characters.Use("paladin_armor");
        GameData.Tower.CurrentLevel.Value = 2;
        GameData.Tower.Power = 4;
        GameData.Tower.SetSpellLevel(SpellType.MagicSword, 3);
        GameData.Tower.SelectedSpellType.Value = SpellType.Meteor;
        GameData.Tower.SelectedSkinId = TowerSkinId.Pagoda;
        GameData.Tower.GetSkinData(TowerSkinId.Ice).CollectedPartsCount = 6;

        _host.Restart();

        Assert.True(PlayerDataHost.ProtectedBool("helmet.paladin_armor"));
        Assert.Equal(3, PlayerDataHost.ProtectedInt("Character_paladin_armor_Level"));
        Assert.Equal(2, PlayerDataHost.ProtectedInt("Character_paladin_armor_Ads"));
        // The round count sits in plain preferences under the bare character id, with no prefix,
        // while level and watched ads are protected records.
        Assert.Equal(11, _host.PlainInt("paladin_armor"));
        Assert.Equal("paladin_armor", PlayerDataHost.ProtectedString("SelectedCharacterId"));
        Assert.Equal("red_dragon_armor", PlayerDataHost.ProtectedString("TestDriveHelmetId"));
        Assert.Equal("paladin_armor", PlayerDataHost.ProtectedString("equipped_helmet"));
        Assert.Equal(2, PlayerDataHost.ProtectedInt("SpellTowerLevel"));
        Assert.Equal(4, PlayerDataHost.ProtectedInt("SpellTowerPower"));
        // MagicSword enters the key as the number 1, and Meteor and Pagoda are stored as 18 and 2,
        // whereas the part count of a skin uses its name, Ice. Renumbering those enums or renaming
        // a skin would cut players off from saved values.
        Assert.Equal(3, PlayerDataHost.ProtectedInt("Spell1Level"));
        Assert.Equal(18, _host.PlainInt("SelectedSpellType"));
        Assert.Equal(2, PlayerDataHost.ProtectedInt("SelectedTowerSkin"));
        Assert.Equal(6, PlayerDataHost.ProtectedInt("TowerSkin_Ice_PartsCount"));

        Assert.True(GameData.Characters.IsCollected("paladin_armor"));
        Assert.Equal(3, GameData.Characters.GetCharacterLevel("paladin_armor"));
        Assert.Equal(2, GameData.Characters.GetCharacterWatchedAdsCount("paladin_armor"));
        Assert.Equal(11, GameData.Characters.GetPlayedRoundCount("paladin_armor"));
        Assert.Equal("red_dragon_armor", GameData.Characters.SelectedCharacterId);
        Assert.True(GameData.Characters.IsInUse("paladin_armor"));
        Assert.Equal(2, (int)GameData.Tower.CurrentLevel);
        Assert.Equal(4, (int)GameData.Tower.Power);
        Assert.Equal(3, GameData.Tower.GetSpellLevel(SpellType.MagicSword));
        Assert.Equal(SpellType.Meteor, GameData.Tower.SelectedSpellType.Value);
        Assert.Equal(TowerSkinId.Pagoda, GameData.Tower.SelectedSkinId);
        Assert.Equal(6, GameData.Tower.GetSkinData(TowerSkinId.Ice).CollectedPartsCount);
    }

    [Fact]
    public void Followers_and_locked_chests()
    {
        GameData.Followers.SelectedFollowerType.Value = FollowerType.Wizard;
        GameData.Followers.SetWasFollowerSaved(FollowerType.Princess, true);
        GameData.Followers.TestDriveFollowerType = FollowerType.Falcon;
        GameData.Followers.NextTestDriveTime = Utc;
        // With an empty store the chest lands in slot 0 together with its rarity and is counted as
        // gathered. The two assignments below then put that slot into a running unlock.
        GameData.LockedChests.TryAddChest(LockedChestRarity.Epic);
        GameData.LockedChests.Data[0].State.Value = SlotState.UnlockInProgress;
        GameData.LockedChests.Data[0].ChestUnlockDateTime = Utc;
        GameData.LockedChests.SetPreviousSpawnDateTime(LockedChestRarity.Rare, Utc);
        GameData.LockedChests.IsCommonChestRatePopupShown = true;

        _host.Restart();

        // The key is spelled with a single l in Folower and has to stay that way to find saved
        // selections. It holds the number 4 for Wizard, while the test-drive follower is stored by
        // name.
        Assert.Equal(4, _host.PlainInt("SelectedFolowerType"));
        Assert.Equal(1, _host.PlainInt("IsPrincessWasSaved"));
        Assert.Equal("Falcon", _host.PlainString("FollowersTestDriveCharacterId"));
        Assert.Equal(Utc, _host.PlainDate("FollowersNextTestDriveTime"));
        Assert.Equal(2, _host.PlainInt("Slot0State"));
        Assert.Equal(2, _host.PlainInt("Slot0ChestRarity"));
        Assert.Equal(Utc, _host.PlainDate("Slot0UnlockTime"));
        Assert.Equal(1, _host.PlainInt("GatheredEpicChestsCount"));
        Assert.Equal(Utc, _host.PlainDate("RareChestSpawnDate"));
        Assert.Equal(1, _host.PlainInt("IsCommonChestRatePopupShown"));

        Assert.Equal(FollowerType.Wizard, GameData.Followers.SelectedFollowerType.Value);
        // Princess alone was marked as saved; selecting Wizard or test-driving Falcon does not add
        // them to the list.
        Assert.Equal([FollowerType.Princess], GameData.Followers.SavedFollowers);
        Assert.Equal(FollowerType.Falcon, GameData.Followers.TestDriveFollowerType);
        Assert.Equal(Utc, GameData.Followers.NextTestDriveTime);
        var slot = GameData.LockedChests.Data[0];
        Assert.Equal((SlotState.UnlockInProgress, LockedChestRarity.Epic, Utc), (slot.State.Value, slot.ChestType, slot.ChestUnlockDateTime));
        Assert.Equal(1, GameData.LockedChests.GatheredChestsCount);
        // With a stored spawn date the getter returns that date unchanged; the 60 passed here has
        // no effect on the result.
        Assert.Equal(Utc, GameData.LockedChests.GetPreviousSpawnDateTime(LockedChestRarity.Rare, 60));
        Assert.True(GameData.LockedChests.IsCommonChestRatePopupShown);
    }

    [Fact]
    public void Quests_tournaments_and_daily_rewards()
    {
        var quest = GameData.Quests.Data[1];
        // The id has to be set before the counter, because the counter is written under the id the
        // slot holds at that moment, here DailyQuestProgressCounter9. Setting the id also adds 9
        // to the used ids, which is checked below without an explicit call.
        quest.Id = 9;
        quest.ProgressCounter = 4;
        quest.NextQuestDateTime = Utc;
        var finish = new DateTime(2027, 1, 2, 3, 4, 5, DateTimeKind.Utc);
        // Character 200 does not fit a signed byte and the score -20 is negative, so these values
        // show that the stored integers turn back into byte and short without loss. The offset is
        // turned off so that the finish time can be compared exactly.
        GameData.Tournaments.SetTournamentPlayerData("Current", new TournamentPlayerData(
            12, 3, finish, [0, 100, 200, 300],
            [new TournamentPlayerResult { Username = "Ann", CharacterId = 200, Score = 350 }, new TournamentPlayerResult { Username = "Bo", CharacterId = 4, Score = -20 }],
            1, 7, 30, true), applyTimeOffset: false);
        // Storing a record can raise the local score to the player's own result, so 25 is assigned
        // afterwards and nothing overrides it.
        GameData.Tournaments.LocalScore = 25;
        GameData.Tournaments.TopPlace = 2;
        GameData.Tournaments.TopLeague = 3;
        GameData.Tournaments.CharacterId = 250;
        GameData.Tournaments.HasNewData = true;
        // The empty map in the middle must return as an empty league, otherwise the rewards of the
        // third league would move to the second.
        GameData.Tournaments.LeagueRewards = [new() { [1] = 50 }, new(), new() { [3] = 10 }];
        GameData.DailyReward.NextRewardTime = Utc;
        GameData.DailyReward.NextDisplayTime = Utc.AddDays(1);
        GameData.DailyReward.NextRewardIndex = 3;

        _host.Restart();

        Assert.Equal(9, PlayerDataHost.ProtectedInt("DailyQuest1Id"));
        Assert.Equal(4, PlayerDataHost.ProtectedInt("DailyQuestProgressCounter9"));
        Assert.Equal(Utc, PlayerDataHost.ProtectedDate("NextDailyQuest1AvailabilityDate"));
        Assert.Equal(1, _host.PlainInt("UnavailableQuestIdsCount"));
        Assert.Equal(9, _host.PlainInt("UnavailableQuestIds0"));
        Assert.Equal(12, PlayerDataHost.ProtectedInt("CurrentTournamentTournamentId"));
        // The result count is stored beside the entries, which are numbered from zero, so Bo is
        // entry 1.
        Assert.Equal(2, PlayerDataHost.ProtectedInt("CurrentTournamentPlayerResultsCount"));
        Assert.Equal("Bo", PlayerDataHost.ProtectedString("CurrentTournamentPlayerResult1Username"));
        Assert.Equal(300, PlayerDataHost.ProtectedInt("CurrentTournamentThreshold3"));
        Assert.Equal(25, PlayerDataHost.ProtectedInt("LocalTournamentScore"));
        Assert.Equal(250, PlayerDataHost.ProtectedInt("LocalTournamentCharacterId"));
        Assert.Equal(1, _host.PlainInt("HasNewTournamentData"));
        Assert.Equal("1:50|", _host.PlainString("League0Rewards"));
        Assert.Equal(3, PlayerDataHost.ProtectedInt("NextDailyRewardIndex"));

        // The slot is fetched again because the object taken before the restart belongs to the
        // closed run.
        quest = GameData.Quests.Data[1];
        Assert.Equal((9, 4, Utc), (quest.Id, quest.ProgressCounter, quest.NextQuestDateTime));
        Assert.Equal([9], GameData.Quests.UnavailableIds);
        var current = GameData.Tournaments.Current!;
        Assert.Equal((12, 3, finish, 1, 7, 30, true), (current.TournamentId, current.ObjectiveId, current.FinishDateTime, current.PlayerIndex, current.PlayerPosition, current.PlayerReward, current.HasBooster));
        Assert.Equal([0, 100, 200, 300], current.LeagueThresholds);
        Assert.Equal([("Ann", (byte)200, (short)350), ("Bo", (byte)4, (short)-20)], current.Results.Select(r => (r.Username, r.CharacterId, r.Score)));
        Assert.Equal((25, 2, 3, (byte)250, true), ((int)GameData.Tournaments.LocalScore, GameData.Tournaments.TopPlace, GameData.Tournaments.TopLeague, GameData.Tournaments.CharacterId, GameData.Tournaments.HasNewData));
        Assert.Equal([[(1, 50)], [], [(3, 10)]], GameData.Tournaments.LeagueRewards.Select(m => m.Select(e => (e.Key, e.Value)).ToArray()));
        Assert.Equal((Utc, Utc.AddDays(1), 3), (GameData.DailyReward.NextRewardTime, GameData.DailyReward.NextDisplayTime, GameData.DailyReward.NextRewardIndex));
    }

    [Fact]
    public void Tutorial_flags_and_device_settings()
    {
        GameData.Tutorial.IsInitialTutorialComplete = true;
        GameData.Tutorial.IsReviveUsed = true;
        GameData.Tutorial.IsAdventuresPortalTutorialComplete = true;
        GameData.Tutorial.TutorialChestCharacterId = "paladin_armor";
        GameData.Tutorial.Downhill.IsSecondOrientationHintShown = true;
        GameData.Tutorial.Downhill.SecondOrientationHintDisplayTime = Utc;
        GameData.Settings.IsBloodTurnedOff = true;
        GameData.Settings.IsMusicTurnedOff = true;
        GameData.Settings.IsHapticFeedbackTurnedOff = true;

        _host.Restart();

        Assert.Equal(1, _host.PlainInt("IsInitialTutorialComplete"));
        Assert.Equal(1, _host.PlainInt("IsReviveUsed"));
        Assert.Equal("paladin_armor", _host.PlainString("TutorialChestCharacterId"));
        // Downhill entries put TutorialDownhill before the property name, which keeps them apart
        // from the tutorial's own flags.
        Assert.Equal(1, _host.PlainInt("TutorialDownhillIsSecondOrientationHintShown"));
        Assert.Equal(Utc, _host.PlainDate("TutorialDownhillSecondOrientationHintDisplayTime"));
        // The sounds switch was not assigned, so its key may be missing and then counts as 0; the
        // other three must hold 1.
        Assert.Equal((1, 1, 0, 1), (_host.PlainInt("NoBlood"), _host.PlainInt("Mute"), _host.PlainInt("IsSoundsTurnedOff") ?? 0, _host.PlainInt("IsHapticFeedbackTurnedOff")));

        Assert.True(GameData.Tutorial.IsInitialTutorialComplete && GameData.Tutorial.IsReviveUsed && GameData.Tutorial.IsAdventuresPortalTutorialComplete);
        // Flags that were not set must stay false, which shows that they do not share a key with
        // the ones that were.
        Assert.False(GameData.Tutorial.IsQuestsTutorialComplete || GameData.Tutorial.Downhill.IsFirstOrientationHintShown);
        Assert.Equal("paladin_armor", GameData.Tutorial.TutorialChestCharacterId);
        Assert.True(GameData.Tutorial.Downhill.IsSecondOrientationHintShown);
        Assert.Equal(Utc, GameData.Tutorial.Downhill.SecondOrientationHintDisplayTime);
        Assert.True(GameData.Settings.IsBloodTurnedOff && GameData.Settings.IsMusicTurnedOff && GameData.Settings.IsHapticFeedbackTurnedOff);
        Assert.False(GameData.Settings.IsSoundsTurnedOff);
    }

    [Fact]
    public void Timers_offers_and_other_records()
    {
        // The kind is Local, unlike Utc above, to show that the store keeps the kind as well as
        // the ticks.
        var local = new DateTime(2026, 7, 8, 9, 10, 11, DateTimeKind.Local);
        GameData.NextGiftTime.Value = Utc;
        GameData.AdventurePortalUnlockTime = Utc;
        GameData.IsAdventuresPortalLocked = false;
        GameData.IsTowerGiftChestOpened = true;
        GameData.SetNextWorldFollowerIntroTime(WorldName.Tropics, local);
        GameData.GameVersion = "1.4.0";
        GameData.HasSomethingPurchased = false;
        GameData.NextDailyCrownsOfferTime = Utc;
        GameData.NextRestoreEnergyAdTime = Utc;
        GameData.Common.NextIntroTime = Utc;
        GameData.Common.IsRatePopupAvailable = false;
        GameData.Common.RateAttemptsCount = 2;
        GameData.Common.ShopCrowns.AdsWatched = 3;
        GameData.Common.ShopCrowns.SetIsRewardCollected(2, true);
        GameData.CommonRemind.NextDayCommonRemind = Utc;
        GameData.Shop.ShopItemVideoNum = 4;
        GameData.Shop.ShopItemOpenTime = true;
        var pack = GameData.PremiumPacks.GetData("starter_pack");
        pack.ExpirationTime = Utc;
        // False is stored as 0 here and differs from null, which would delete the key.
        pack.IsAvailable = false;
        pack.WatchedAdsCount = 5;
        GameData.PremiumPacks.CurrentPackId = "starter_pack";
        GameData.EasterRabbits.GetData(3).ReceivedRabbitsCount = 6;
        GameData.EasterRabbits.GetData(3).NextRewardTime = Utc;
        GameData.Permissions.SetPermissionRequested(AndroidPermission.WRITE_EXTERNAL_STORAGE);
        GameData.PrivacyPolicy.IsPrivacyAgree = true;
        GameData.ProgressSynchronization.GameProgressIsSyncActivated = true;
        GameData.ProgressSynchronization.GameProgressSyncAccountName = "Ann";
        GameData.LunarNewYear.Coins = 8;

        // One restart covers the whole group, so the checks below also show that these records do
        // not overwrite one another.
        _host.Restart();

        Assert.Equal(Utc, PlayerDataHost.ProtectedDate("NextGiftTime"));
        // The key holds the locked flag despite its name, so 0 stands for an unlocked portal.
        Assert.Equal(0, _host.PlainInt("IsAdventuresPortalAvailable"));
        Assert.True(PlayerDataHost.ProtectedBool("GiftTowerChest"));
        Assert.Equal(local, _host.PlainDate("NextTropicsIntroTime"));
        Assert.Equal("1.4.0", _host.PlainString("GameVersion"));
        Assert.False(PlayerDataHost.ProtectedBool("HasSomethingPurchased"));
        // Times are split between the stores: the gift and energy-ad times are protected records,
        // while the offer, intro and pack expiration times are plain preferences. Moving one to
        // the other store would break its check here.
        Assert.Equal(Utc, _host.PlainDate("NextDailyCrownsOfferTime"));
        Assert.Equal(Utc, PlayerDataHost.ProtectedDate("NextRestoreEnergyAdTime"));
        Assert.Equal(0, _host.PlainInt("IsRatePopupAvailable"));
        Assert.Equal(3, PlayerDataHost.ProtectedInt("DailyCrownAdsWatched"));
        Assert.True(PlayerDataHost.ProtectedBool("IsReward2Collected"));
        Assert.Equal(4, _host.PlainInt("ShopItemVideoNum"));
        Assert.Equal(Utc, _host.PlainDate("starter_pack_ExpirationTime"));
        Assert.Equal(0, _host.PlainInt("starter_pack_IsAvailable"));
        Assert.Equal("starter_pack", PlayerDataHost.ProtectedString("CurrentPackId"));
        Assert.Equal(6, _host.PlainInt("EasterRabbits_3_ReceivedRabbitsCount"));
        // The enum member's name is part of the key, so renaming the member would lose the record
        // of the request.
        Assert.Equal(1, _host.PlainInt("WAS_REQUESTED_WRITE_EXTERNAL_STORAGE"));
        Assert.Equal(1, _host.PlainInt("IsPrivacyAgree"));
        Assert.Equal(1, _host.PlainInt("GameProgressIsSyncActivated"));
        // This key does not follow the property name GameProgressSyncAccountName, so a rename of
        // the property must leave the key text alone.
        Assert.Equal("Ann", _host.PlainString("GameProgressSyncedLocalSocialNetworkAccountName"));
        Assert.Equal(8, PlayerDataHost.ProtectedInt("LunarNewYear.Coins"));

        Assert.Equal(Utc, GameData.NextGiftTime.Value);
        Assert.Equal(Utc, GameData.AdventurePortalUnlockTime);
        Assert.False(GameData.IsAdventuresPortalLocked);
        Assert.True(GameData.IsTowerGiftChestOpened);
        Assert.Equal(local, GameData.GetNextWorldFollowerIntroTime(WorldName.Tropics));
        // The equality above ignores the kind, so it needs its own check.
        Assert.Equal(DateTimeKind.Local, GameData.GetNextWorldFollowerIntroTime(WorldName.Tropics).Kind);
        Assert.Equal("1.4.0", GameData.GameVersion);
        // HasSomethingPurchased reads true here although false was stored, so the property and its
        // raw record are not interchangeable.
        Assert.True(GameData.HasSomethingPurchased);
        Assert.Equal(Utc, GameData.NextDailyCrownsOfferTime);
        Assert.Equal(Utc, GameData.NextRestoreEnergyAdTime);
        Assert.Equal((Utc, false, 2), (GameData.Common.NextIntroTime, GameData.Common.IsRatePopupAvailable, GameData.Common.RateAttemptsCount));
        Assert.Equal(3, GameData.Common.ShopCrowns.AdsWatched);
        Assert.True(GameData.Common.ShopCrowns.IsRewardCollected(2));
        Assert.False(GameData.Common.ShopCrowns.IsRewardCollected(1));
        Assert.Equal(Utc, GameData.CommonRemind.NextDayCommonRemind);
        Assert.Equal((4, true), (GameData.Shop.ShopItemVideoNum, GameData.Shop.ShopItemOpenTime));
        pack = GameData.PremiumPacks.GetData("starter_pack");
        Assert.Equal((Utc, (bool?)false, 5), (pack.ExpirationTime, pack.IsAvailable, pack.WatchedAdsCount));
        // No next pack was stored, and the getter gives an empty text rather than null; the
        // account id below behaves alike.
        Assert.Equal(("starter_pack", ""), (GameData.PremiumPacks.CurrentPackId, GameData.PremiumPacks.NextPackId));
        Assert.Equal((6, Utc), (GameData.EasterRabbits.GetData(3).ReceivedRabbitsCount, GameData.EasterRabbits.GetData(3).NextRewardTime));
        Assert.True(GameData.Permissions.WasPermissionRequested(AndroidPermission.WRITE_EXTERNAL_STORAGE));
        Assert.False(GameData.Permissions.WasPermissionRequested(AndroidPermission.READ_PHONE_STATE));
        Assert.True(GameData.PrivacyPolicy.IsPrivacyAgree && GameData.ProgressSynchronization.GameProgressIsSyncActivated);
        Assert.Equal(("", "Ann"), (GameData.ProgressSynchronization.GameProgressSyncAccountId, GameData.ProgressSynchronization.GameProgressSyncAccountName));
        Assert.Equal(8, GameData.LunarNewYear.Coins);
    }
}
