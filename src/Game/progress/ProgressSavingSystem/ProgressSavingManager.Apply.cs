/*
 * Overwrites the device's player data with a chosen snapshot and brings the running game in line
 * with it. Apply first decides whether the game needs a reset, then writes the values, repairs
 * selections the snapshot no longer supports, rebuilds the tower and derives tutorial flags the
 * snapshot does not carry. The reset and the gift reminder come last, because they work on the
 * data written before them. The game controller, the tower and the runtime may each be absent, and
 * their steps are then skipped.
 */
using Korvane.Engine;
using Korvane.Objectives.Quests;
using Korvane.UI;

namespace Assets.Scripts.Services.ProgressSavingSystem;

// Applying a chosen cloud copy to the player data.
public sealed partial class ProgressSavingManager
{
    private void Apply(GameProgress p)
    {
        // Taken before anything is written, since the reset further down changes isGameStarted
        // itself.
        var resetRequired = GameController.isGameStarted || ScreensManager.CurrentScreen?.ScreenName == ScreenName.Intro || !QuestsManager.AreQuestsAvailable;
        var deviceFollowers = GameData.Followers.SavedFollowers;
        // Compares the followers without regard to order: equal counts, and each device follower
        // found in the snapshot. A mere reordering causes neither a write nor a reset.
        if (deviceFollowers.Count != p.SavedFollowers.Count || !deviceFollowers.TrueForAll(p.SavedFollowers.Contains))
        {
            // A copy, so the player data does not share its list with the snapshot; the spells are
            // copied below for the same reason.
            GameData.Followers.SavedFollowers = [.. p.SavedFollowers];
            resetRequired = true;
        }
        GameData.HasSomethingPurchased = p.HasSomethingPurchased;
        GameData.SetWorldHighscore(WorldName.Summerland, p.SummerlandVolcanoHighscore);
        GameData.SetWorldHighscore(WorldName.Tropics, p.TropicsHighscore);
        GameData.SetWorldHighscore(WorldName.Ghostland, p.GhostvilleHighscore);
        GameData.SetWorldHighscore(WorldName.Downhill, p.DownhillHighscore);
        GameData.SetWorldHighscore(WorldName.Jotunheim, p.JotunheimHighscore);
        GameData.SetWorldHighscore(WorldName.NightBalloonsParade, p.BalloonsParadeHighscore);
        GameData.Characters.SetCharacters(p.AvailableCharacters);
        var controller = GameController.HasInstance ? GameController.Instance : null;
        var selected = GameData.Characters.SelectedCharacterId;
        // The selected character may be missing from the snapshot. The default knight then takes
        // its place, but only when a controller exists to make the switch.
        if (!p.AvailableCharacters.TryGetValue(selected, out var selectedLevel) || selectedLevel < 1)
        {
            controller?.SelectCharacter(GameSettings.CharacterIds.DefaultKnight);
            controller?.SetCharacter(GameSettings.CharacterIds.DefaultKnight, true);
        }
        // The snapshot already owns the helmet of the active premium pack, so the pack is asked to
        // deactivate.
        if (PremiumPackManager.ActivePremiumPackDescription is { HelmetId.Length: > 0 } pack
            && p.AvailableCharacters.TryGetValue(pack.HelmetId, out var helmetLevel) && helmetLevel > 0)
            PremiumPackManager.TryDeactivatePack(pack);
        GameData.Tower.AvailableSpells = new Dictionary<SpellType, int>(p.AvailableSpells);
        // A spell the chosen copy holds below level 1 cannot be cast: the selection goes with it.
        if (GameData.Tower.SelectedSpellType.Value is { } spell && (!p.AvailableSpells.TryGetValue(spell, out var spellLevel) || spellLevel < 1))
            GameData.Tower.SelectedSpellType.Value = null;
        GameData.Tower.CurrentLevel.Value = p.TowerLevel;
        var skins = p.TowerSkinsCollectedItemsCount ?? [];
        var skinIds = Enum.GetValues<Korvane.TowerComponents.TowerSkinId>();
        // Stops at the shorter of the two lists: skins the snapshot has no count for keep their
        // device value, and a null array changes none.
        for (var i = 0; i < skins.Length && i < skinIds.Length; i++)
            GameData.Tower.GetSkinData(skinIds[i]).CollectedPartsCount = skins[i];
        GameData.Tower.Power = p.TowerPower;
        // Done after the spells, level, skins and power are set, so the tower is built anew with
        // the snapshot's data in place.
        if (Runtime.Current?.FindFirst<Korvane.TowerComponents.Tower>() is { } tower)
        {
            tower.RemoveBuiltTower();
            tower.BuildTower();
        }
        // A living hero goes back to the start position once the tower has been rebuilt.
        if (controller is not null && GameController.PlayerCharacter is { } hero && hero.IsAlive())
            hero.SceneObject.Transform.Position = controller.GetHeroStartPosition();
        GameSettings.GameSessionsAmount = p.GameSessionsAmount;
        // Records which account the device's data now belongs to; a missing id or name is stored
        // as empty text.
        GameData.ProgressSynchronization.GameProgressSyncAccountId = _progressSavingSystem.UserId ?? "";
        GameData.ProgressSynchronization.GameProgressSyncAccountName = _progressSavingSystem.Username ?? "";
        GameSettings.KingChestsAmount.Value = p.KingChestsAmount;
        GameData.NextGiftTime.Value = p.NextGiftTime;
        GameData.IsTowerGiftChestOpened = p.IsTowerGiftChestOpened;
        GameData.Resources.Stars.Value = p.StarsCount;
        GameData.Resources.Crowns.Value = p.CrownsCount;
        GameData.Resources.Energy.Value = p.EnergyAmount;
        GameData.LockedChests.SetGatheredLockedChestsCountByRarity(LockedChestRarity.Tutorial, p.TutorialChestsCount);
        GameData.LockedChests.SetGatheredLockedChestsCountByRarity(LockedChestRarity.Common, p.CommonChestsCount);
        GameData.LockedChests.SetGatheredLockedChestsCountByRarity(LockedChestRarity.Rare, p.RareChestsCount);
        GameData.LockedChests.SetGatheredLockedChestsCountByRarity(LockedChestRarity.Epic, p.EpicChestsCount);
        GameData.Tutorial.IsFollowersTutorialComplete = p.IsFollowersTutorialComplete;
        // One snapshot flag drives both chest tutorial values.
        GameData.Tutorial.IsLockedChestsTutorialComplete = p.IsChestsTutorialComplete;
        GameData.Tutorial.IsFreeLockedChestUsed = p.IsChestsTutorialComplete;
        // Derived, as the snapshot has no such flag: owning one character leaves the helmets
        // tutorial open, owning two completes it.
        GameData.Tutorial.IsHelmetsTutorialComplete = p.AvailableCharacters.Count > 1;
        GameData.Tutorial.IsQuestsTutorialComplete = p.IsQuestsTutorialComplete;
        GameData.Tutorial.IsReviveUsed = p.IsReviveUsed;
        // Any score above 0 in a world other than Summerland counts as proof that the portal was
        // used.
        GameData.Tutorial.IsAdventuresPortalTutorialComplete = p.TropicsHighscore > 0 || p.DownhillHighscore > 0 || p.GhostvilleHighscore > 0
            || p.JotunheimHighscore > 0 || p.BalloonsParadeHighscore > 0;
        GameData.Tutorial.IsTowerTutorialComplete = p.TowerLevel > 0;
        // Coins are not part of the snapshot, so both the stored and the round's amount start
        // again from 0.
        GameData.Resources.Coins.Value = 0;
        GameController.RoundCoins.Value = 0;
        GameData.Tutorial.IsInitialTutorialComplete = true;
        GameData.NextDailyCrownsOfferTime = p.NextDailyCrownsOfferTime;
        // The portal's lock is not in the snapshot either. It is set to locked with no unlock time
        // before EvaluatePortalState runs below.
        GameData.IsAdventuresPortalLocked = true;
        GameData.AdventurePortalUnlockTime = default;
        GameData.DailyReward.NextRewardIndex = p.NextDailyRewardIndex;
        GameData.DailyReward.NextRewardTime = p.NextDailyRewardTime;
        Runtime.Current?.FindFirst<Korvane.Level.AdventuresPortal>()?.EvaluatePortalState();
        ScreensManager.DisplayFlash();
        // Windows are closed and the game marked as not started before GameReset; pause and time
        // scale are restored after it, so a game paused during the sync does not stay frozen.
        if (resetRequired)
        {
            WindowsManager.CloseWindows(static _ => true);
            GameController.isGameStarted = false;
            controller?.GameReset();
            GameController.IsGamePaused = false;
            if (Runtime.Current is { } runtime)
                runtime.Clock.TimeScale = 1f;
        }
        ScheduleGiftReminder();
        ScreensManager.HideFlash();
    }

    /// <summary>
    /// Acts on the gift time and king chest count Apply has just written. While the gift is still
    /// ahead, at least one king chest is needed for a reminder. It is scheduled at once if
    /// notifications are on or the player is not to be asked; otherwise the start screen shows the
    /// window's reminder block. Once the gift is due, a started game opens the shop instead.
    /// </summary>
    private static void ScheduleGiftReminder()
    {
        if (GameData.NextGiftTime.Value > UnbiasedTime.UtcNow)
        {
            if (GameSettings.KingChestsAmount.Value < 1)
                return;
            if (PushNotifications.AreNotificationsEnabled || GameSettings.DontAskForNotification)
            {
                PushNotifications.ScheduleNotifications(-1);
                return;
            }
            WindowsManager.CloseWindows(static _ => true);
            // The reminder block is shown over the start screen, so that screen is opened first
            // unless it is already current.
            if (ScreensManager.CurrentScreen?.ScreenName != ScreenName.Start)
                ScreensManager.OpenScreen(ScreenName.Start, false);
            WindowsManager.KingsChestWindow.ShowOnlyReminderBlock();
        }
        else if (GameController.isGameStarted)
        {
            ScreensManager.OpenScreen(ScreenName.Shop, false);
        }
    }
}
