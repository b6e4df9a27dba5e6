/*
 * Holds the game's tuning values in private [Data] fields and hands them out through static
 * properties, which reach the one loaded asset through Settings. CheckContent tests that asset in
 * two stages: first that every [Data] field is present, then the limits on single values. Code
 * further down leans on those limits; the king's chest lookup, for one, indexes its array without
 * a length check of its own. Lists and arrays are handed out as they are, not as copies, so a
 * caller that changes one changes it for every other reader.
 */
using Korvane.Engine;

/// <summary>
/// The game's global configuration, loaded once from the resources, and the few per-device preferences
/// kept beside it. Everything is read through static members.
/// </summary>
public sealed partial class GameSettings : SingletonResourcesAsset<GameSettings>
{
    /// <summary>
    /// The names of these fields matter: CheckContent collects them by reflection and asks for each
    /// by name, so a new [Data] field becomes required in the configuration as soon as it is
    /// declared, and its initial value here doesn't excuse its absence.
    /// </summary>
    [Data] private List<CharacterController> _charactersList = [];
    [Data] private Sprite? _unknownCharacterIcon;
    [Data] private List<CharacterController> _testDriveHelmets = [];
    [Data] private SerializableTimeSpan _goldAdsPeriod = new();
    [Data] private SerializableTimeSpan _dailyCrownsOfferInitialOffset = new();
    [Data] private SerializableTimeSpan _dailyCrownsOfferPeriod = new();
    [Data] private Money[] _towerLevelUpgradePrices = [];
    [Data] private Money _towerPowerUpgradePriceIncrement = new(0, ResourceType.Coins);
    [Data] private int _towerUnlockRound;
    [Data] private int _recordButtonUnlockRound;
    [Data] private int _kingsChestStartCoinsReward;
    /// <summary>
    /// Entry 0 is the wait after the first chest, entry 5 the wait after the sixth and all later
    /// ones. CheckContent asks for six or more, and GetKingsChestSpawnInterval uses no entry past
    /// the sixth.
    /// </summary>
    [Data] private SerializableTimeSpan[] _kingsChestSpawnIntervals = [];
    [Data] private SerializableTimeSpan _specialIntroTimeOffset = new();
    [Data] private float _powerSpellDamageMultiplier;
    [Data] private Color _activeSpellBackgroundColor;
    [Data] private Color _passiveSpellBackgroundColor;
    [Data] private Sprite? _activeSpellBackgroundSprite;
    [Data] private Sprite? _passiveSpellBackgroundSprite;
    [Data] private string _iOSAppLink = "";
    [Data] private string _androidAppLink = "";
    [Data] private string _facebookGroupLink = "";
    [Data] private string _vkGroupLink = "";
    [Data] private string _weiboGroupLink = "";
    [Data] private string _makerSiteLink = "";
    [Data] private string _makerPrivacyLink = "";
    [Data] private string _publisherPrivacyPolicyLink = "";
    [Data] private string _publisherTermsOfServiceLink = "";
    [Data] private string _publisherAdChoicesLink = "";
    [Data] private Money _parallelChestUnlockPrice = new(0, ResourceType.Crowns);
    [Data] private SerializableTimeSpan _followersTestDriveTimeOffset = new();
    [Data] private int _followersTestDriveCount;
    [Data] private SerializableTimeSpan _characterTestDriveTimeOffset = new();
    [Data] private int _characterTestDriveRoundsLength;
    [Data] private float _piggyBankCoinsMultiplier;
    [Data] private int _reviveUnlockRound;
    [Data] private int _reviveAdventureBaseCost;
    [Data] private SerializableTimeSpan _reviveOfferDuration = new();
    [Data] private int _interstitialsStartRound;
    [Data] private float _interstitialsTimeInterval;
    [Data] private float _intrusiveInterstitialsInterval;
    [Data] private int _interstitialsRoundsInterval;
    [Data] private float _interstitialsRewardedAdTimeOffset;
    [Data] private SerializableTimeSpan _energyRestorePeriod = new();
    [Data] private int _maxEnergyCount;
    [Data] private float _restoreEnergyAdPeriod;
    [Data] private int _adventuresPortalRoundAvailability;
    [Data] private SerializableTimeSpan _adventuresPortalInitialAvailabilityDelay = new();
    [Data] private int _dailyRewardKingsChestsCount;
    [Data] private SerializableTimeSpan _dailyRewardDisplayPeriod = new();
    [Data] private SerializableTimeSpan _dailyRewardGiftPeriod = new();
    [Data] private DailyRewardItemData[] _dailyRewardItemsData = [];
    [Data] private int _maxCharacterLevel;
    [Data] private int _balloonParadeRequiredCoinsCount;
    [Data] private SerializableTimeSpan _lunarNewYearDisplayPeriod = new();
    [Data] private List<int> _charactersUpgradeList = [];
    /// <summary>
    /// The missing underscore makes no difference to CheckContent, which finds fields by their
    /// attribute; this span is required and must not be negative, like the others.
    /// </summary>
    [Data] private SerializableTimeSpan premiunPackDebugTimeSpan = new();

    /// <summary>The public time server the clock asks (any SNTP server on UDP port 123).</summary>
    [Data] private string _networkTimeHost = "";

    /// <summary>
    /// Evaluated at each read and not cached here, so the properties below don't hold on to an
    /// asset that ResetState has dropped.
    /// </summary>
    private static GameSettings Settings => Required;

    // Counts and thresholds that a negative value would turn into nonsense (a negative energy cap).
    private static readonly string[] NotNegative =
    [
        nameof(_towerUnlockRound), nameof(_recordButtonUnlockRound), nameof(_kingsChestStartCoinsReward), nameof(_followersTestDriveCount),
        nameof(_characterTestDriveRoundsLength), nameof(_reviveUnlockRound), nameof(_reviveAdventureBaseCost), nameof(_interstitialsStartRound),
        nameof(_interstitialsRoundsInterval), nameof(_maxEnergyCount), nameof(_adventuresPortalRoundAvailability),
        nameof(_dailyRewardKingsChestsCount), nameof(_balloonParadeRequiredCoinsCount),
    ];

    /// <summary>The whole configuration or none: a file cut short, emptied or out of range stops the game with one line.</summary>
    protected override void CheckContent(ContentCheck check)
    {
        // Only non-public instance fields are searched, so a [Data] field made public or static
        // would drop out of the checks below.
        const System.Reflection.BindingFlags Fields = System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.NonPublic;
        // Made into a list because it is walked twice, once for the names and once for the values.
        // Fields without the attribute are left out, since the configuration has nothing to supply
        // for them.
        var fields = typeof(GameSettings).GetFields(Fields).Where(static f => f.IsDefined(typeof(DataAttribute), false)).ToList();
        // What a cut file lacks is the one thing to say about it.
        if (!check.RequireAll(fields.Select(static f => f.Name)))
            return;
        check.Require(_charactersList.Exists(static c => c.Id == CharacterIds.DefaultKnight), nameof(_charactersList), $"the characters must include '{CharacterIds.DefaultKnight}', which every player owns");
        // Six, because GetKingsChestSpawnInterval caps the count at 6 and reads index 5. Change
        // the two numbers together, or the lookup can run past the end of the array.
        check.Require(_kingsChestSpawnIntervals.Length >= 6, nameof(_kingsChestSpawnIntervals), "needs at least 6 waits");
        // An empty array is present as far as RequireAll is concerned, so its length needs a rule
        // of its own.
        check.Require(_towerLevelUpgradePrices.Length >= 1, nameof(_towerLevelUpgradePrices), "needs a price for at least one tower level");
        // The lowest level is 1 and not 0, which is why this field has its own rule and isn't
        // listed in NotNegative.
        check.Require(_maxCharacterLevel >= 1, nameof(_maxCharacterLevel), $"must be 1 or more, not {_maxCharacterLevel}");
        // The value's type picks the rule. An int is tested only if NotNegative lists its name, so
        // a new count has to be added there; a single time span is tested without being listed.
        // With an int of -1 the first branch reports the field by name, while 0 passes. Floats and
        // arrays match neither branch.
        foreach (var field in fields)
        {
            var value = field.GetValue(this);
            if (value is int number && NotNegative.Contains(field.Name))
                check.Require(number >= 0, field.Name, $"must be 0 or more, not {number}");
            else if (value is SerializableTimeSpan span)
                check.Require((TimeSpan)span >= TimeSpan.Zero, field.Name, "a wait can't be negative");
        }
    }

    /// <summary>
    /// The live list of the asset; copy it before sorting or filtering in place.
    /// </summary>
    public static List<CharacterController> CharactersList => Settings._charactersList;
    public static List<CharacterController> TestDriveHelmets => Settings._testDriveHelmets;
    /// <summary>
    /// The field is a SerializableTimeSpan, converted to TimeSpan by the property's type at each
    /// read. The same goes for the other spans below.
    /// </summary>
    public static TimeSpan GoldAdsPeriod => Settings._goldAdsPeriod;
    public static TimeSpan DailyCrownsOfferInitialOffset => Settings._dailyCrownsOfferInitialOffset;
    public static TimeSpan DailyCrownsOfferPeriod => Settings._dailyCrownsOfferPeriod;
    /// <summary>
    /// CheckContent asks for at least one price, so index 0 can be read, but higher levels need a
    /// check against the length.
    /// </summary>
    public static Money[] TowerLevelUpgradePrices => Settings._towerLevelUpgradePrices;
    public static Money TowerPowerUpgradePriceIncrement => Settings._towerPowerUpgradePriceIncrement;
    public static int TowerUnlockRound => Settings._towerUnlockRound;
    public static int RecordButtonUnlockRound => Settings._recordButtonUnlockRound;
    public static int KingsChestStartCoinsReward => Settings._kingsChestStartCoinsReward;
    public static TimeSpan SpecialIntroTimeOffset => Settings._specialIntroTimeOffset;
    public static float PowerSpellDamageMultiplier => Settings._powerSpellDamageMultiplier;
    public static Color ActiveSpellBackgroundColor => Settings._activeSpellBackgroundColor;
    public static Color PassiveSpellBackgroundColor => Settings._passiveSpellBackgroundColor;
    /// <summary>
    /// Null is possible for both backgrounds, as their types say, so callers have to handle a
    /// missing picture.
    /// </summary>
    public static Sprite? ActiveSpellBackgroundSprite => Settings._activeSpellBackgroundSprite;
    public static Sprite? PassiveSpellBackgroundSprite => Settings._passiveSpellBackgroundSprite;
    public static string IOSAppLink => Settings._iOSAppLink;
    public static string AndroidAppLink => Settings._androidAppLink;
    public static string FacebookGroupLink => Settings._facebookGroupLink;
    public static string VKontakteGroupLink => Settings._vkGroupLink;
    public static string WeiboGroupLink => Settings._weiboGroupLink;
    public static string MakerSiteLink => Settings._makerSiteLink;
    public static string MakerPrivacyLink => Settings._makerPrivacyLink;
    public static string PublisherPrivacyPolicyLink => Settings._publisherPrivacyPolicyLink;
    public static string PublisherTermsOfServiceLink => Settings._publisherTermsOfServiceLink;
    public static string PublisherAdChoicesLink => Settings._publisherAdChoicesLink;
    public static Money ParallelChestUnlockPrice => Settings._parallelChestUnlockPrice;
    public static TimeSpan FollowersTestDriveTimeOffset => Settings._followersTestDriveTimeOffset;
    public static int FollowersTestDriveCount => Settings._followersTestDriveCount;
    public static TimeSpan CharacterTestDriveTimeOffset => Settings._characterTestDriveTimeOffset;
    public static int CharacterTestDriveRoundsLength => Settings._characterTestDriveRoundsLength;
    public static float PiggyBankCoinsMultiplier => Settings._piggyBankCoinsMultiplier;
    public static int ReviveUnlockRound => Settings._reviveUnlockRound;
    public static int ReviveAdventureBaseCost => Settings._reviveAdventureBaseCost;
    public static TimeSpan ReviveOfferDuration => Settings._reviveOfferDuration;
    public static int InterstitialsStartRound => Settings._interstitialsStartRound;
    public static float InterstitialsTimeInterval => Settings._interstitialsTimeInterval;
    public static float IntrusiveInterstitialsInterval => Settings._intrusiveInterstitialsInterval;
    public static int InterstitialsRoundsInterval => Settings._interstitialsRoundsInterval;
    public static float InterstitialsRewardedAdTimeOffset => Settings._interstitialsRewardedAdTimeOffset;
    public static TimeSpan EnergyRestorePeriod => Settings._energyRestorePeriod;
    /// <summary>
    /// CheckContent lets zero through here and for EnergyRestorePeriod, so code that divides by
    /// either has to allow for it.
    /// </summary>
    public static int MaxEnergyCount => Settings._maxEnergyCount;
    public static float RestoreEnergyAdPeriod => Settings._restoreEnergyAdPeriod;
    public static int AdventuresPortalRoundAvailability => Settings._adventuresPortalRoundAvailability;
    /// <summary>
    /// Named differently from its field, _adventuresPortalInitialAvailabilityDelay, which is the
    /// name a failed content check reports.
    /// </summary>
    public static TimeSpan AdventuresPortalInitialDelay => Settings._adventuresPortalInitialAvailabilityDelay;
    public static int DailyRewardKingsChestsCount => Settings._dailyRewardKingsChestsCount;
    public static TimeSpan DailyRewardDisplayPeriod => Settings._dailyRewardDisplayPeriod;
    public static TimeSpan DailyRewardGiftPeriod => Settings._dailyRewardGiftPeriod;
    /// <summary>
    /// An entry's Character may be null, in which case the resource type and amount apply.
    /// </summary>
    public static DailyRewardItemData[] DailyRewardItemsData => Settings._dailyRewardItemsData;
    public static int MaxCharacterLevel => Settings._maxCharacterLevel;
    /// <summary>
    /// A failed check reports the field's spelling, _balloonParadeRequiredCoinsCount, so search for
    /// that and not for this property's name.
    /// </summary>
    public static int BalloonsParadeRequiredCoinsCount => Settings._balloonParadeRequiredCoinsCount;
    public static TimeSpan LunarNewYearDisplayPeriod => Settings._lunarNewYearDisplayPeriod;
    public static List<int> CharactersUpgradeList => Settings._charactersUpgradeList;
    public static TimeSpan PremiunPackDebugTimeSpan => Settings.premiunPackDebugTimeSpan;
    public static string NetworkTimeHost => Settings._networkTimeHost;

    /// <summary>The characters the daily rewards grant, in day order, evaluated afresh each time.</summary>
    public static IEnumerable<CharacterController> DailyRewardCharcters
    {
        // Days that give a resource are skipped, so a position in this sequence is not a day
        // number: character, coins, character yields two items, the second from day three. A
        // character configured for two days comes twice. The array is read only once enumeration
        // starts.
        get
        {
            foreach (var item in DailyRewardItemsData)
                if (item.Character is { } character)
                    yield return character;
        }
    }

    public static Sprite? GetCharacterIconByIndex(byte serializationIndex)
    {
        // The first match in list order wins, so serialization indexes need to be unique for every
        // character to show its own icon.
        foreach (var character in CharactersList)
            if (character.SerializationIndex == serializationIndex)
                return character.PreviewSprite;
        // Reached only when no character has the index, such as one saved for a character no
        // longer in the list. The result is null if no unknown icon is configured.
        return Settings._unknownCharacterIcon;
    }

    /// <summary>The wait before the next king's chest: none before the first, then by chests collected.</summary>
    public static TimeSpan GetKingsChestSpawnInterval(int kingsChestsCollected)
    {
        // Also keeps the index below from going negative, as a count of 0 would give -1.
        if (kingsChestsCollected <= 0)
            return TimeSpan.Zero;
        var intervals = Settings._kingsChestSpawnIntervals;
        // Counts start at 1 and indexes at 0, hence the minus one. One chest reads entry 0, six
        // read entry 5, and ten are capped to 6 and read entry 5 too.
        return intervals[Math.Min(kingsChestsCollected, 6) - 1];
    }

    /// <summary>The character ids the game's logic names.</summary>
    public static class CharacterIds
    {
        /// <summary>Every player owns it; also the fallback for an unknown id.</summary>
        public const string DefaultKnight = "knight";
        /// <summary>
        /// CheckContent insists only on the default knight, so a lookup by this id or the two below
        /// must cope with finding no character.
        /// </summary>
        public const string PiggyBank = "piggy_bank_armor";
        public const string RedDragon = "red_dragon_armor";
        public const string Paladin = "paladin_armor";
    }
}
