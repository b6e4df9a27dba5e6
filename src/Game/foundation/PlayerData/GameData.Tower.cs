/*
 * Keeps the spell tower's progress and works out its upgrade prices. The selected spell lives in
 * PrefsStore, everything else in Storage. The level and the selected spell are observables made on
 * first use, whose Changed handlers write each new value back. Part counts are cached in one
 * TowerSkinData per skin, while power, spell levels and the selected skin are read from the store
 * at each get. Progress writes also call MarkProgressUpdated; choosing a spell or a skin doesn't.
 * After the store is changed by other means, ResetCaches makes the next reads see it.
 */
using Assets.Scripts.Extentions;
using Korvane.Engine;
using Korvane.TowerComponents;

public static partial class GameData
{
    /// <summary>The spell tower: its level and power, each spell's level, the selected spell and the skins.</summary>
    public static class Tower
    {
        private const string SelectedSpellTypeKey = "SelectedSpellType";
        private const string PowerKey = "SpellTowerPower";
        private const string SelectedSkinKey = "SelectedTowerSkin";
        /// <summary>
        /// Stored in place of null, so no SpellType may have the value -1.
        /// </summary>
        private const int NoSpell = -1;

        private static ObservableSecureInt32? _currentLevel;
        private static Observable<SpellType?>? _selectedSpellType;
        private static readonly Dictionary<TowerSkinId, TowerSkinData> _skinData = [];

        /// <summary>Every spell type in ascending order.</summary>
        public static SpellType[] SpellTypes { get; } = Enum.GetValues<SpellType>();

        /// <summary>
        /// One price per step: with 5 prices, levels 0 to 4 have one and level 5 is the top.
        /// </summary>
        public static int MaxLevel => GameSettings.TowerLevelUpgradePrices.Length;

        public static ObservableSecureInt32 CurrentLevel
        {
            get
            {
                if (_currentLevel is null)
                {
                    _currentLevel = new ObservableSecureInt32(new SecureInt32(Storage.GetInt("SpellTowerLevel", 0, true)));
                    // Attached after the stored level is loaded, so loading neither writes it back
                    // nor marks progress.
                    _currentLevel.Changed += static value =>
                    {
                        Storage.Set("SpellTowerLevel", (int)value);
                        MarkProgressUpdated();
                    };
                }
                return _currentLevel;
            }
        }

        public static Money GetLevelUpgradePrice(int level)
        {
            if (level >= 0 && level < MaxLevel)
                return GameSettings.TowerLevelUpgradePrices[level];
            // A level out of range is logged and priced at 0 Stars, so the caller gets no
            // exception.
            Log.Error(string.Create(System.Globalization.CultureInfo.InvariantCulture, $"Tower level {level} is unset"));
            return new Money(0, ResourceType.Stars);
        }

        public static SecureInt32 Power
        {
            get => new(Storage.GetInt(PowerKey, 0, true));
            set
            {
                Storage.Set(PowerKey, (int)value);
                MarkProgressUpdated();
            }
        }

        /// <summary>
        /// Grows by one increment a step: with an increment of 10, power 0 costs 10 and power 3
        /// costs 40.
        /// </summary>
        public static Money PowerUpgradePrice => GameSettings.TowerPowerUpgradePriceIncrement * ((int)Power + 1);

        public static int GetSpellLevel(SpellType spellType) => Storage.GetInt(SpellLevelKey(spellType), 0, true);

        public static void SetSpellLevel(SpellType spellType, int value)
        {
            Storage.Set(SpellLevelKey(spellType), value);
            MarkProgressUpdated();
        }

        /// <summary>Every spell type with its level (0 when never bought); setting stores every type.</summary>
        public static Dictionary<SpellType, int> AvailableSpells
        {
            get
            {
                var spells = new Dictionary<SpellType, int>(SpellTypes.Length);
                foreach (var spellType in SpellTypes)
                    spells[spellType] = GetSpellLevel(spellType);
                return spells;
            }
            set
            {
                // A type missing from the given dictionary is stored as 0, so a partial dictionary
                // clears the other spells.
                foreach (var spellType in SpellTypes)
                    SetSpellLevel(spellType, value.TryGetValue(spellType, out var level) ? level : 0);
            }
        }

        public static Observable<SpellType?> SelectedSpellType
        {
            get
            {
                if (_selectedSpellType is null)
                {
                    var stored = PrefsStore.GetInt(SelectedSpellTypeKey, NoSpell);
                    // The cast takes any number; StoredValuesRepair.Run sets a spell that isn't
                    // defined to null.
                    _selectedSpellType = new Observable<SpellType?>(stored == NoSpell ? null : (SpellType)stored);
                    _selectedSpellType.Changed += static value => PrefsStore.SetInt(SelectedSpellTypeKey, value.HasValue ? (int)value.Value : NoSpell);
                }
                return _selectedSpellType;
            }
        }

        /// <summary>A bought spell offered on a tower level the player has reached, chosen at random; none when there is none.</summary>
        public static SpellsData.SpellData? GetRandomAvailableSpellData()
        {
            var available = new List<SpellsData.SpellData>();
            var currentLevel = (int)CurrentLevel;
            // The current level is included: at level 2 the lists of levels 0, 1 and 2 are
            // searched.
            for (var towerLevel = 0; towerLevel <= currentLevel; towerLevel++)
            {
                // A spell listed on several levels is added once, so it gets no extra weight in
                // the draw.
                foreach (var spell in SpellsData.GetTowerLevelSpellsData(towerLevel))
                    if (!available.Contains(spell) && GetSpellLevel(spell.SpellType) > 0)
                        available.Add(spell);
            }
            return available.Count == 0 ? null : available.Random();
        }

        public static TowerSkinId SelectedSkinId
        {
            get => (TowerSkinId)Storage.GetInt(SelectedSkinKey, (int)TowerSkinId.Stone, true);
            set => Storage.Set(SelectedSkinKey, (int)value);
        }

        /// <summary>
        /// Gives the same object for an id until ResetCaches; one held from before keeps its old
        /// count.
        /// </summary>
        public static TowerSkinData GetSkinData(TowerSkinId id)
        {
            if (!_skinData.TryGetValue(id, out var data))
            {
                data = new TowerSkinData(id);
                _skinData[id] = data;
            }
            return data;
        }

        // The known types' keys made once: a level is read at every meteor shot.
        private static readonly string[] SpellLevelKeys = MakeSpellLevelKeys();

        private static string[] MakeSpellLevelKeys()
        {
            // Sized by the highest value: types 0, 1 and 4 would need 5 slots, with 2 and 3 left
            // null. SpellTypes must stay declared above SpellLevelKeys, since static initialisers
            // run in text order.
            var keys = new string[(int)SpellTypes.Max() + 1];
            foreach (var type in SpellTypes)
                keys[(int)type] = $"Spell{(int)type}Level";
            return keys;
        }

        /// <summary>
        /// The uint casts turn a negative type into a huge number, so one comparison checks both
        /// ends. Types outside the array or in a gap get the same key text, built on the spot.
        /// </summary>
        private static string SpellLevelKey(SpellType spellType) =>
            (uint)spellType < (uint)SpellLevelKeys.Length && SpellLevelKeys[(int)spellType] is { } key ? key : $"Spell{(int)spellType}Level";

        /// <summary>
        /// Stored values stay. The next get makes new observables, so handlers on the old ones must
        /// be attached again.
        /// </summary>
        internal static void ResetCaches()
        {
            _currentLevel = null;
            _selectedSpellType = null;
            _skinData.Clear();
        }

        /// <summary>The collected parts of one tower skin.</summary>
        public class TowerSkinData
        {
            private readonly TowerSkinId _id;
            private int _collectedPartsCount;

            internal TowerSkinData(TowerSkinId id)
            {
                // Set before the read below, because Key is built from it.
                _id = id;
                _collectedPartsCount = Storage.GetInt(Key, 0, true);
            }

            public int CollectedPartsCount
            {
                get => _collectedPartsCount;
                set
                {
                    _collectedPartsCount = value;
                    Storage.Set(Key, value);
                    // The parts travel with the cloud copy: the end-of-round sync must see the change.
                    MarkProgressUpdated();
                }
            }

            /// <summary>
            /// Holds the member's name, as in TowerSkin_Ice_PartsCount, so renaming a skin loses
            /// its stored count.
            /// </summary>
            private string Key => $"TowerSkin_{_id}_PartsCount";
        }
    }
}
