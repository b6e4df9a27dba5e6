/*
 * Keeps per-device values behind static properties over PrefsStore, along with two shared
 * interface materials. Plain preferences go to the store at every read and write. The three
 * observable ones read it once, on first access, and afterwards write changes back through a
 * handler attached at creation, so callers share the cached object rather than the store.
 * ResetState drops those objects, and the next access builds new ones from what the store then
 * holds.
 */
using System.Globalization;
using Assets.Scripts.Services.ProgressSavingSystem;
using Korvane.Engine;

// The per-device preferences kept beside the configuration.
public sealed partial class GameSettings
{
    /// <summary>
    /// These strings are the names values are stored under; changing one makes its property read
    /// the default again on a device that already has a value.
    /// </summary>
    private const string GameSessionsKey = "PlayerSessionNum";
    private const string LanguageKey = "Language";
    private const string KingChestsKey = "KingsChestNum";
    private const string AdsCompletedKey = "AdsCompleted";
    private const string NextAdTimeKey = "NextAdTime";
    private const string NextTestDriveTimeKey = "NextTestDriveTime";

    /// <summary>
    /// Created on first use and kept from then on; ResetState leaves both in place.
    /// </summary>
    private static Material? _uiDefaultMaterial;
    private static Material? _uiGrayscaleMaterial;
    private static Observable<int>? _kingChestsAmount;
    private static Observable<DateTime>? _nextAdTime;
    private static Observable<int>? _adsCompleted;

    public static Material UIDefaultMaterial => _uiDefaultMaterial ??= new Material("UI/Default");

    /// <summary>Greys out locked interface items.</summary>
    public static Material UIGrayscaleMaterial => _uiGrayscaleMaterial ??= new Material("UI/Grayscale");

    /// <summary>Rounds started on this device: the measure every unlock threshold is compared with.</summary>
    public static int GameSessionsAmount
    {
        get => PrefsStore.GetInt(GameSessionsKey, 0);
        set
        {
            // Zero is allowed. A negative count is logged and dropped, so the stored value stays
            // as it was.
            if (value < 0)
            {
                Log.Error(string.Format(CultureInfo.InvariantCulture,
                    "Attempt to change GameSessionsAmount from {0} to {1} prevented!", GameSessionsAmount, value));
                return;
            }
            PrefsStore.SetInt(GameSessionsKey, value);
        }
    }

    /// <summary>The stored language; simplified Chinese until the player picks one.</summary>
    public static SystemLanguage Language
    {
        // HasKey tells a stored 0 from nothing stored, so the 0 passed to GetInt doesn't decide
        // the language.
        get => PrefsStore.HasKey(LanguageKey) ? (SystemLanguage)PrefsStore.GetInt(LanguageKey, 0) : SystemLanguage.ChineseSimplified;
        set => PrefsStore.SetInt(LanguageKey, (int)value);
    }

    public static Observable<int> KingChestsAmount
    {
        get
        {
            if (_kingChestsAmount is null)
            {
                _kingChestsAmount = new Observable<int>(PrefsStore.GetInt(KingChestsKey, 0));
                // Attached after the constructor has taken the stored value, so loading writes
                // nothing back. A change also marks GameProgress as updated, which a change of
                // AdsCompleted does not do here.
                _kingChestsAmount.Changed += static value =>
                {
                    PrefsStore.SetInt(KingChestsKey, value);
                    GameProgress.IsGameProgressUpdated = true;
                };
            }
            return _kingChestsAmount;
        }
    }

    public static Observable<int> AdsCompleted
    {
        get
        {
            if (_adsCompleted is null)
            {
                _adsCompleted = new Observable<int>(PrefsStore.GetInt(AdsCompletedKey, 0));
                _adsCompleted.Changed += static value => PrefsStore.SetInt(AdsCompletedKey, value);
            }
            return _adsCompleted;
        }
    }

    /// <summary>When the next gold advertisement may run; an hour ago until one has been taken.</summary>
    public static Observable<DateTime> NextAdTime
    {
        get
        {
            if (_nextAdTime is null)
            {
                var stored = DateTimeForm.FromDecimalText(PrefsStore.GetString(NextAdTimeKey, "0"), default);
                // Zero ticks counts as no time stored. The substitute lies in the past, 11:00 if
                // it is now 12:00, and isn't saved, because the handler is attached only
                // afterwards.
                if (stored.Ticks == 0)
                    stored = UnbiasedTime.UtcNow.AddHours(-1);
                _nextAdTime = new Observable<DateTime>(stored);
                _nextAdTime.Changed += static value => PrefsStore.SetString(NextAdTimeKey, DateTimeForm.ToDecimalText(value));
            }
            return _nextAdTime;
        }
    }

    /// <summary>The earliest date until a test drive has been started, so the first offer may show.</summary>
    public static DateTime NextTestDriveTime
    {
        get => DateTimeForm.FromDecimalText(PrefsStore.GetString(NextTestDriveTimeKey, null), DateTime.FromBinary(0));
        set => PrefsStore.SetString(NextTestDriveTimeKey, DateTimeForm.ToDecimalText(value));
    }

    public static bool DontAskForNotification
    {
        // Stored as 1 or 0; a missing key reads as false.
        get => PrefsStore.GetInt("NotifAsk", 0) > 0;
        set => PrefsStore.SetInt("NotifAsk", value ? 1 : 0);
    }

    public static bool IsFollowUsPressed
    {
        get => PrefsStore.GetInt("FollowUsPressed", 0) > 0;
        set => PrefsStore.SetInt("FollowUsPressed", value ? 1 : 0);
    }

    public static bool IsLocalSocialAutoAuthenticationRequired
    {
        get => PrefsStore.GetInt("IsSocialAutoAuthenticationRequired", 0) > 0;
        set => PrefsStore.SetInt("IsSocialAutoAuthenticationRequired", value ? 1 : 0);
    }

    public static bool IsConnectedToFacebook
    {
        // Exactly 1 counts as true here, while the three flags above accept any positive number.
        get => PrefsStore.GetInt("IsConnectedToFacebook", 0) == 1;
        set => PrefsStore.SetInt("IsConnectedToFacebook", value ? 1 : 0);
    }

    /// <summary>Forgets the loaded asset and the preference observables (a fresh store, a test).</summary>
    internal static void ResetState()
    {
        ResetInstance();
        // Code still holding an earlier observable keeps that instance, and its handler goes on
        // writing to the same key, so the property has to be read again after a reset.
        _kingChestsAmount = null;
        _nextAdTime = null;
        _adsCompleted = null;
    }
}
