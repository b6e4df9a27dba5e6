using Korvane.Engine;

public static partial class GameData
{
    private const string NextGiftTimeKey = "NextGiftTime";
    private const string AdventurePortalUnlockTimeKey = "AdventurePortalUnlockTime";
    private const string IsAdventuresPortalLockedKey = "IsAdventuresPortalAvailable";
    private const string NextDailyCrownsOfferTimeKey = "NextDailyCrownsOfferTime";
    private const string NextRestoreEnergyAdTimeKey = "NextRestoreEnergyAdTime";

    private static DateTime? _adventurePortalUnlockTime;
    private static bool? _isAdventuresPortalLocked;
    private static Observable<DateTime>? _nextGiftTime;

    /// <summary>When the next king's-chest gift is due; at first an hour ago, so the first gift is ready.</summary>
    public static Observable<DateTime> NextGiftTime
    {
        get
        {
            if (_nextGiftTime is null)
            {
                _nextGiftTime = new Observable<DateTime>(Storage.GetDateTime(NextGiftTimeKey, UnbiasedTime.UtcNow.AddHours(-1), true));
                _nextGiftTime.Changed += static value =>
                {
                    Storage.Set(NextGiftTimeKey, value);
                    MarkProgressUpdated();
                };
            }
            return _nextGiftTime;
        }
    }

    public static DateTime AdventurePortalUnlockTime
    {
        get => _adventurePortalUnlockTime ??= PrefsStore.GetDateTime(AdventurePortalUnlockTimeKey, default);
        set
        {
            _adventurePortalUnlockTime = value;
            PrefsStore.SetDateTime(AdventurePortalUnlockTimeKey, value);
        }
    }

    /// <summary>Locked until the portal's countdown has run; the stored key's name says the opposite.</summary>
    public static bool IsAdventuresPortalLocked
    {
        get => _isAdventuresPortalLocked ??= PrefsStore.GetBoolean(IsAdventuresPortalLockedKey, true);
        set
        {
            _isAdventuresPortalLocked = value;
            PrefsStore.SetBoolean(IsAdventuresPortalLockedKey, value);
        }
    }

    public static bool IsTowerGiftChestOpened
    {
        get => Storage.GetBoolean("GiftTowerChest", false, true);
        set
        {
            Storage.Set("GiftTowerChest", value);
            MarkProgressUpdated();
        }
    }

    public static DateTime GetNextWorldFollowerIntroTime(WorldName worldName) =>
        PrefsStore.GetDateTime(WorldFollowerIntroTimeKey(worldName), default);

    public static void SetNextWorldFollowerIntroTime(WorldName worldName, DateTime value) =>
        PrefsStore.SetDateTime(WorldFollowerIntroTimeKey(worldName), value);

    /// <summary>The app version the previous run stored; "0" before any.</summary>
    public static string GameVersion
    {
        get => PrefsStore.GetString("GameVersion", "0") ?? "0";
        set => PrefsStore.SetString("GameVersion", value);
    }

    public static DateTime NextInterstitialAdTime
    {
        get => Storage.GetDateTime("NextInterstitialAdTime", UnbiasedTime.DeviceNow.AddHours(-1), true);
        set => Storage.Set("NextInterstitialAdTime", value);
    }

    public static int NextInterstitialAdRound
    {
        get => Storage.GetInt("NextInterstitialAdRound", GameSettings.GameSessionsAmount - 1, true);
        set => Storage.Set("NextInterstitialAdRound", value);
    }

    /// <summary>
    /// Reads true whatever is stored, so forced interstitial and banner advertisements never run; the
    /// stored flag still travels with the progress snapshot.
    /// </summary>
    public static bool HasSomethingPurchased
    {
        get => true;
        set
        {
            Storage.Set("HasSomethingPurchased", value);
            MarkProgressUpdated();
        }
    }

    /// <summary>When the daily crowns offer is next made; the first time it is asked for, the initial offset from now.</summary>
    public static DateTime NextDailyCrownsOfferTime
    {
        get
        {
            if (!PrefsStore.TryGetDateTime(NextDailyCrownsOfferTimeKey, default, out var stored))
            {
                Log.Error("Received an exception, while retrieving date-time (" + PrefsStore.GetString(NextDailyCrownsOfferTimeKey, "")
                    + "): the text is not a stored date-time");
                // Every offer time is compared in corrected UTC ticks, so the fallback must be one too.
                return UnbiasedTime.UtcNow;
            }
            if (stored.Ticks != 0)
                return stored;
            var first = UnbiasedTime.UtcNow + GameSettings.DailyCrownsOfferInitialOffset;
            NextDailyCrownsOfferTime = first;
            return first;
        }
        set
        {
            PrefsStore.SetDateTime(NextDailyCrownsOfferTimeKey, value);
            MarkProgressUpdated();
        }
    }

    /// <summary>When an advertisement may restore energy again; none when no wait runs.</summary>
    public static DateTime? NextRestoreEnergyAdTime
    {
        get => Storage.HasKey(NextRestoreEnergyAdTimeKey)
            ? Storage.GetDateTime(NextRestoreEnergyAdTimeKey, UnbiasedTime.UtcNow, true)
            : null;
        set
        {
            if (value.HasValue)
                Storage.Set(NextRestoreEnergyAdTimeKey, value.Value);
            else
                Storage.DeleteKey(NextRestoreEnergyAdTimeKey);
        }
    }

    private static string WorldFollowerIntroTimeKey(WorldName worldName) => $"Next{worldName}IntroTime";

    private static void ResetOwnCaches()
    {
        _adventurePortalUnlockTime = null;
        _isAdventuresPortalLocked = null;
        _nextGiftTime = null;
    }
}
