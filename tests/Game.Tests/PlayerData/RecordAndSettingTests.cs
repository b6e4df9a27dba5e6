/*
 * Pins the edge cases of single stored settings: first-read defaults, text that cannot be parsed,
 * null as deletion, and flags that accept one exact number. Tests plant or inspect raw keys
 * through PlayerDataHost and use the GameData property in between, so both the returned value and
 * what a read or write left in the store are checked. Some getters write: a first read may store
 * its default or rewrite an older text, so the order of reads and raw checks matters.
 */
using System.Globalization;
using Assets.Scripts.Services.ProgressSavingSystem;
using Korvane.Engine;

namespace Korvane.Game.Tests.PlayerData;

public sealed class RecordAndSettingTests : IDisposable
{
    private readonly PlayerDataHost _host = new();

    public void Dispose() => _host.Dispose();

    [Fact]
    public void The_first_daily_crowns_offer_time_is_stored_once_the_initial_offset_from_now()
    {
        var before = DateTime.UtcNow;

        var first = GameData.NextDailyCrownsOfferTime;

        // The default is taken inside the getter, so its clock value must lie between the two
        // readings, widened by a second on either side.
        Assert.InRange(first - GameSettings.DailyCrownsOfferInitialOffset, before.AddSeconds(-1), DateTime.UtcNow.AddSeconds(1));
        // Reading alone stored the default and marked the progress as updated; the restart then
        // proves that a later run gets the same time.
        Assert.True(GameProgress.IsGameProgressUpdated);
        Assert.Equal(first, _host.PlainDate("NextDailyCrownsOfferTime"));
        _host.Restart();
        Assert.Equal(first, GameData.NextDailyCrownsOfferTime);
    }

    [Fact]
    public void An_unreadable_daily_crowns_offer_time_is_logged_and_falls_back_to_the_corrected_utc_now()
    {
        _host.Preferences.SetString("NextDailyCrownsOfferTime", "abc");
        var before = DateTime.UtcNow;

        var read = GameData.NextDailyCrownsOfferTime;

        Assert.Equal(DateTimeKind.Utc, read.Kind);
        Assert.InRange(read, before.AddSeconds(-1), DateTime.UtcNow.AddSeconds(1));
        Assert.Contains(_host.Errors, e => e.StartsWith("Received an exception, while retrieving date-time (abc): ", StringComparison.Ordinal));
        // Unlike a missing key, a bad text is left in place and the read does not mark progress as
        // updated, so the fallback is returned without being stored.
        Assert.Equal("abc", _host.PlainString("NextDailyCrownsOfferTime"));
        Assert.False(GameProgress.IsGameProgressUpdated);
    }

    [Fact]
    public void An_intro_time_in_the_older_regional_text_is_read_and_rewritten_in_the_stored_form()
    {
        // Whole seconds matter here because the regional text carries no fractions, so the parsed
        // value can equal the source exactly.
        var older = new DateTime(2025, 11, 30, 18, 45, 0);
        _host.Preferences.SetString("NextIntroTime", older.ToString(CultureInfo.CurrentCulture));

        Assert.Equal(older, GameData.Common.NextIntroTime);

        var text = _host.PlainString("NextIntroTime")!;
        Assert.Equal(12, text.Length);
        Assert.Equal(older, _host.PlainDate("NextIntroTime"));

        // Unreadable text gives the default date here, not the current time.
        _host.Preferences.SetString("NextIntroTime", "not a date");
        Assert.Equal(default, GameData.Common.NextIntroTime);
    }

    [Fact]
    public void The_adventures_portal_starts_locked_and_its_key_keeps_the_locked_flag()
    {
        Assert.True(GameData.IsAdventuresPortalLocked);
        Assert.Equal(default, GameData.AdventurePortalUnlockTime);

        GameData.IsAdventuresPortalLocked = false;

        // The key name says available, but the number stored is the locked flag: unlocked is 0.
        Assert.Equal(0, _host.PlainInt("IsAdventuresPortalAvailable"));
    }

    [Fact]
    public void Collecting_a_shop_crowns_reward_is_announced_only_when_it_becomes_collected()
    {
        var raised = 0;
        void OnCollected() => raised++;
        GameData.Common.ShopCrowns.RewardCollected += OnCollected;

        GameData.Common.ShopCrowns.SetIsRewardCollected(1, false);
        var afterFalse = raised;
        GameData.Common.ShopCrowns.SetIsRewardCollected(1, true);
        // The handler is removed before the checks so that later events cannot reach this test's
        // counter.
        GameData.Common.ShopCrowns.RewardCollected -= OnCollected;

        Assert.Equal((0, 1), (afterFalse, raised));
        Assert.True(GameData.Common.ShopCrowns.IsRewardCollected(1));
    }

    [Fact]
    public void A_premium_pack_availability_of_none_deletes_its_key()
    {
        var pack = GameData.PremiumPacks.GetData("warrior_pack");
        // IsAvailable has three states, and null is the absence of the key.
        Assert.Null(pack.IsAvailable);
        pack.IsAvailable = true;
        _host.Restart();
        Assert.True(GameData.PremiumPacks.GetData("warrior_pack").IsAvailable);

        GameData.PremiumPacks.GetData("warrior_pack").IsAvailable = null;
        _host.Restart();

        Assert.False(_host.Preferences.HasKey("warrior_pack_IsAvailable"));
        Assert.Null(GameData.PremiumPacks.GetData("warrior_pack").IsAvailable);
    }

    [Fact]
    public void Clock_defaults_of_plain_times_are_taken_at_each_read_and_of_protected_ones_at_the_first()
    {
        var remind = GameData.CommonRemind.NextDayCommonRemind;
        Assert.InRange(DateTime.UtcNow - remind, TimeSpan.FromHours(23.9), TimeSpan.FromHours(24.1));
        Assert.True(GameData.EasterRabbits.GetData(1).NextRewardTime < DateTime.UtcNow);
        Assert.Equal(10, GameData.Shop.ShopItemVideoNum);

        var interstitial = GameData.NextInterstitialAdTime;
        // The pause moves the clock on, so a default computed anew would differ from the first
        // one.
        Thread.Sleep(5);
        Assert.Equal(interstitial, GameData.NextInterstitialAdTime);
        Assert.Null(GameData.NextRestoreEnergyAdTime);
    }

    [Fact]
    public void The_free_unlock_is_the_tutorial_chests_and_only_once()
    {
        Assert.True(GameData.Tutorial.IsFreeUnlockAvailable(LockedChestRarity.Tutorial));
        Assert.False(GameData.Tutorial.IsFreeUnlockAvailable(LockedChestRarity.Common));

        GameData.Tutorial.IsFreeLockedChestUsed = true;

        Assert.False(GameData.Tutorial.IsFreeUnlockAvailable(LockedChestRarity.Tutorial));
    }

    [Fact]
    public void The_tutorial_chest_character_is_none_until_stored_and_storing_none_clears_it()
    {
        Assert.Null(GameData.Tutorial.TutorialChestCharacterId);
        // An empty id counts as stored; null is what removes the key.
        GameData.Tutorial.TutorialChestCharacterId = "";
        Assert.Equal("", GameData.Tutorial.TutorialChestCharacterId);
        GameData.Tutorial.TutorialChestCharacterId = null;
        Assert.False(_host.Preferences.HasKey("TutorialChestCharacterId"));
    }

    /// <summary>
    /// The numbers 2, -1 and 5 are non-zero, yet none may turn a switch on, so a plain non-zero
    /// test in the getters would fail here.
    /// </summary>
    [Theory]
    [InlineData("Mute", 2)]
    [InlineData("NoBlood", -1)]
    [InlineData("IsSoundsTurnedOff", 5)]
    public void A_switch_is_off_only_when_exactly_one_is_stored(string key, int stored)
    {
        _host.Preferences.SetInt(key, stored);

        Assert.False(GameData.Settings.IsMusicTurnedOff || GameData.Settings.IsBloodTurnedOff || GameData.Settings.IsSoundsTurnedOff);
    }

    /// <summary>
    /// The four flags are landscape left, landscape right, portrait and upside down. A fixed
    /// orientation opens just its own flag, while AutoRotation opens all four.
    /// </summary>
    [Theory]
    [InlineData(ScreenOrientation.Portrait, false, false, true, false)]
    [InlineData(ScreenOrientation.LandscapeLeft, true, false, false, false)]
    [InlineData(ScreenOrientation.PortraitUpsideDown, false, false, false, true)]
    [InlineData(ScreenOrientation.AutoRotation, true, true, true, true)]
    public void The_screen_orientation_allows_only_its_own_rotation(ScreenOrientation orientation, bool left, bool right, bool portrait, bool upsideDown)
    {
        Assert.Equal(ScreenOrientation.AutoRotation, GameData.Settings.ScreenOrientation);

        GameData.Settings.ScreenOrientation = orientation;

        // The setter applies the choice to the display at once, without a restart.
        var display = _host.Runtime.Display;
        Assert.Equal(orientation, GameData.Settings.ScreenOrientation);
        Assert.Equal((orientation, left, right, portrait, upsideDown),
            (display.Orientation, display.AutorotateToLandscapeLeft, display.AutorotateToLandscapeRight, display.AutorotateToPortrait, display.AutorotateToPortraitUpsideDown));
    }
}
