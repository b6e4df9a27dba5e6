/*
 * Compares the device's progress with the cloud snapshot and merges the first into the second.
 * OnLoaded asks ConflictReasons first, unless the cloud holds no copy yet; that method only reads.
 * If it gives reasons and the two copies' figures differ, the player chooses in a window and the
 * merge is not run. Otherwise MergeInto changes the cloud object in place, leaves the device's
 * object alone, and its answer helps decide whether a save is needed. Both methods use TowerLevel
 * only when the cloud's Revision is above 2, so the two checks must stay alike.
 */
using Korvane.Engine;

namespace Assets.Scripts.Services.ProgressSavingSystem;

// When the cloud copy is ahead of the device, and how the device's progress merges into it.
public sealed partial class ProgressSavingManager
{
    /// <summary>Why the cloud is ahead of the device, in the order they are logged; empty when it is not.</summary>
    internal static List<string> ConflictReasons(GameProgress local, GameProgress cloud)
    {
        // Only the cloud's entries are walked, so a character found on the device alone gives no
        // reason. One missing on the device sets the first flag, whatever its level, and never the
        // second.
        var moreCharacters = false;
        var higherCharacter = false;
        foreach (var (id, level) in cloud.AvailableCharacters)
        {
            if (!local.AvailableCharacters.TryGetValue(id, out var localLevel))
                moreCharacters = true;
            else if (localLevel < level)
                higherCharacter = true;
        }
        var moreSpells = false;
        foreach (var (spell, level) in cloud.AvailableSpells)
        {
            // A cloud spell at level 0 gives no reason even when the device lacks it; at level 1
            // it does.
            if (level >= 1 && (!local.AvailableSpells.TryGetValue(spell, out var localLevel) || localLevel < level))
                moreSpells = true;
        }
        var holding = new List<string>();
        // Calls run in the order the reasons are logged. OnLoaded cuts each message after its
        // first space, so "Conflict: TowerPower" becomes "TowerPower"; a new message needs the
        // same shape.
        void Add(bool holds, string message)
        {
            if (holds)
                holding.Add(message);
        }
        Add(local.SummerlandVolcanoHighscore < cloud.SummerlandVolcanoHighscore, "Conflict: Highscore");
        Add(moreCharacters, "Conflict: userHasMoreCharactersInCloud");
        Add(higherCharacter, "Conflict: userHasCloudCharacterWithGreaterLevel");
        Add(moreSpells, "Conflict: userHasMoreSpellsInCloud");
        Add(local.TowerLevel < cloud.TowerLevel && cloud.Revision > 2, "Conflict: TowerLevel");
        Add(local.TowerPower < cloud.TowerPower, "Conflict: TowerPower");
        Add(local.GameSessionsAmount < cloud.GameSessionsAmount, "Conflict: GameSessionsAmount");
        Add(local.KingChestsAmount < cloud.KingChestsAmount, "Conflict: KingChestsAmount");
        Add(cloud.NextGiftTime.Ticks > local.NextGiftTime.Ticks, "Conflict: NextGiftTime");
        // The one reason where the device is further on: it has opened the chest and the cloud has
        // not. The merge would set the cloud's flag.
        Add(cloud.Revision > 1 && !cloud.IsTowerGiftChestOpened && local.IsTowerGiftChestOpened, "Conflict: GiftChest");
        return holding;
    }

    /// <summary>
    /// Copies the device's progress into the cloud snapshot. Nothing is lowered: highscores and counts
    /// keep the higher value and completion flags stay set, so progress made on another device survives.
    /// </summary>
    internal static bool MergeInto(GameProgress cloud, GameProgress local)
    {
        // Shared by the three helpers and the loops below. If it stays false and an account id is
        // already stored, OnLoaded answers true without saving, so a field merged without setting
        // it could go unsaved.
        var changed = false;
        // Cloud 120 and device 150 give 150 and count as a change; device 90 or 120 keeps 120 and
        // does not.
        int Higher(int cloudValue, int localValue, string? message)
        {
            if (localValue <= cloudValue)
                return cloudValue;
            changed = true;
            if (message is not null)
                Log.Info(message);
            return localValue;
        }
        // Goes one way only: a flag set in the cloud stays set when the device's is clear.
        bool Set(bool cloudFlag, bool localFlag, string? message = null)
        {
            if (cloudFlag || !localFlag)
                return cloudFlag;
            changed = true;
            if (message is not null)
                Log.Info(message);
            return true;
        }
        // Unlike Higher, this takes the device's value in either direction: cloud 500 and device
        // 300 give 300.
        T Copy<T>(T cloudValue, T localValue, string? message)
        {
            if (EqualityComparer<T>.Default.Equals(cloudValue, localValue))
                return cloudValue;
            changed = true;
            if (message is not null)
                Log.Info(message);
            return localValue;
        }

        cloud.SummerlandVolcanoHighscore = Higher(cloud.SummerlandVolcanoHighscore, local.SummerlandVolcanoHighscore, "Saved highscore is lower");
        cloud.TropicsHighscore = Higher(cloud.TropicsHighscore, local.TropicsHighscore, null);
        cloud.GhostvilleHighscore = Higher(cloud.GhostvilleHighscore, local.GhostvilleHighscore, null);
        cloud.DownhillHighscore = Higher(cloud.DownhillHighscore, local.DownhillHighscore, null);
        cloud.JotunheimHighscore = Higher(cloud.JotunheimHighscore, local.JotunheimHighscore, null);
        cloud.BalloonsParadeHighscore = Higher(cloud.BalloonsParadeHighscore, local.BalloonsParadeHighscore, null);
        // Entries only the cloud has are kept; the device adds missing ones and raises lower ones.
        foreach (var (id, level) in local.AvailableCharacters)
        {
            if (!cloud.AvailableCharacters.TryGetValue(id, out var cloudLevel) || cloudLevel < level)
            {
                cloud.AvailableCharacters[id] = level;
                changed = true;
            }
        }
        foreach (var (spell, level) in local.AvailableSpells)
        {
            // A spell the cloud lacks is added even at level 0, and that alone counts as a change.
            if (!cloud.AvailableSpells.TryGetValue(spell, out var cloudLevel) || cloudLevel < level)
            {
                cloud.AvailableSpells[spell] = level;
                changed = true;
            }
        }
        foreach (var follower in local.SavedFollowers)
        {
            if (cloud.SavedFollowers.Contains(follower))
                continue;
            cloud.SavedFollowers.Add(follower);
            changed = true;
        }
        // At Revision 2 or below the cloud's TowerLevel is left as it is, even when the device's
        // is higher.
        if (cloud.Revision > 2)
            cloud.TowerLevel = Higher(cloud.TowerLevel, local.TowerLevel, "Saved TowerLevel is lower");
        cloud.TowerPower = Higher(cloud.TowerPower, local.TowerPower, "Saved TowerPower is lower");
        cloud.GameSessionsAmount = Higher(cloud.GameSessionsAmount, local.GameSessionsAmount, "Saved GameSessionsAmount is lower!");
        cloud.KingChestsAmount = Higher(cloud.KingChestsAmount, local.KingChestsAmount, "Saved ReceivedKignsChestsAmount is lower!");
        cloud.NextGiftTime = Copy(cloud.NextGiftTime, local.NextGiftTime, "Saved NextGiftTime differs!");
        cloud.NextDailyCrownsOfferTime = Copy(cloud.NextDailyCrownsOfferTime, local.NextDailyCrownsOfferTime, null);
        cloud.IsTowerGiftChestOpened = Set(cloud.IsTowerGiftChestOpened, local.IsTowerGiftChestOpened, "GiftChest differs!");
        // Balances go down when spent: the device holds the current ones.
        cloud.StarsCount = Copy(cloud.StarsCount, local.StarsCount, "StarsCount differs!");
        cloud.CrownsCount = Copy(cloud.CrownsCount, local.CrownsCount, "CrownsCount differs!");
        cloud.EnergyAmount = Copy(cloud.EnergyAmount, local.EnergyAmount, "EnergyAmount differs!");
        cloud.HasSomethingPurchased = Set(cloud.HasSomethingPurchased, local.HasSomethingPurchased, "HasSomethingPurchased differs!");
        // Higher works in int, so its result, which is one of the two counts, is narrowed back
        // here.
        cloud.TutorialChestsCount = (short)Higher(cloud.TutorialChestsCount, local.TutorialChestsCount, null);
        cloud.CommonChestsCount = Higher(cloud.CommonChestsCount, local.CommonChestsCount, null);
        cloud.RareChestsCount = Higher(cloud.RareChestsCount, local.RareChestsCount, null);
        cloud.EpicChestsCount = Higher(cloud.EpicChestsCount, local.EpicChestsCount, null);
        cloud.IsChestsTutorialComplete = Set(cloud.IsChestsTutorialComplete, local.IsChestsTutorialComplete);
        cloud.IsFollowersTutorialComplete = Set(cloud.IsFollowersTutorialComplete, local.IsFollowersTutorialComplete);
        cloud.IsQuestsTutorialComplete = Set(cloud.IsQuestsTutorialComplete, local.IsQuestsTutorialComplete);
        cloud.IsReviveUsed = Set(cloud.IsReviveUsed, local.IsReviveUsed);
        // Index and time are both taken from the device, so the pair stays matched.
        cloud.NextDailyRewardIndex = Copy(cloud.NextDailyRewardIndex, local.NextDailyRewardIndex, null);
        cloud.NextDailyRewardTime = Copy(cloud.NextDailyRewardTime, local.NextDailyRewardTime, null);
        return changed;
    }
}
