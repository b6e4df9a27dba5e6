using Korvane.Engine;

/// <summary>
/// The spell table: one row per spell type with its texts, energies, damage and one template and price
/// per level. The spell tower, the hero and the spell pickups read it.
/// </summary>
public sealed class SpellsData : SingletonResourcesAsset<SpellsData>
{
    [Data] private SpellTypeDataDictionary _data = [];

    // Tests may hand in a table of their own; otherwise the resources' asset is read.
    private static SpellTypeDataDictionary? _override;

    private static SpellTypeDataDictionary? Table => _override ?? Instance?._data;

    public IReadOnlyDictionary<SpellType, SpellData> Data => _data;

    /// <summary>The row of the spell type, or null when the table has none.</summary>
    public static SpellData? GetElementBySpellType(SpellType spellType) =>
        Table is { } table && table.TryGetValue(spellType, out var data) ? data : null;

    /// <summary>The rows offered on the given tower level, in the table's order.</summary>
    public static IEnumerable<SpellData> GetTowerLevelSpellsData(int towerLevel)
    {
        if (Table is not { } table)
            yield break;
        foreach (var row in table.Values)
            if (row.LevelAvailability == towerLevel)
                yield return row;
    }

    /// <summary>Forgets the loaded table and any rows handed in (a fresh run of the game, a test).</summary>
    internal static void ResetState()
    {
        ResetInstance();
        _override = null;
    }

    /// <summary>Uses the given rows in place of the resources' table (null: back to the resources).</summary>
    internal static void SetRows(IEnumerable<SpellData>? rows)
    {
        if (rows is null)
        {
            _override = null;
            return;
        }
        _override = [];
        foreach (var row in rows)
            _override[row.SpellType] = row;
    }

    public sealed class SpellTypeDataDictionary : Dictionary<SpellType, SpellData>;

    public sealed class SpellData
    {
        [Data] private Sprite? _icon;
        [Data] private string _name = "";
        [Data] private int _levelAvailability;
        [Data] private int _energyConsumption;
        [Data] private int _energyCapacity;
        [Data] private float _castTime;
        [Data] private float _damage;
        [Data] private bool _isPassive;
        [Data] private string _description = "";
        [Data] private SpellLevelData[] _levelData = [];

        // Rows made in code (tests) name their type, having no template to ask.
        private readonly SpellType? _spellType;

        public SpellData()
        {
        }

        internal SpellData(SpellType spellType, int levelAvailability, int energyConsumption = 0, int energyCapacity = 0,
            float damage = 0f, float castTime = 0f, bool isPassive = false, SpellLevelData[]? levels = null)
        {
            _spellType = spellType;
            _levelAvailability = levelAvailability;
            _energyConsumption = energyConsumption;
            _energyCapacity = energyCapacity;
            _damage = damage;
            _castTime = castTime;
            _isPassive = isPassive;
            _levelData = levels ?? [];
        }

        public Sprite? Icon => _icon;
        public string Name => _name;
        public int LevelAvailability => _levelAvailability;
        public int EnergyConsumption => _energyConsumption;
        public int EnergyCapacity => _energyCapacity;
        public float CastTime => _castTime;
        public float Damage => _damage;
        public bool IsPassive => _isPassive;
        public string SpellDescription => _description;
        public IReadOnlyList<SpellLevelData> LevelData => _levelData;

        public SpellType SpellType => _spellType ?? (_levelData.Length > 0 && _levelData[0].Template is { } t ? t.SpellType : default);

        public int MaxLevel => _levelData.Length;

        /// <summary>The template of the player's level; a level never bought, or one past the table, is read within it.</summary>
        public Spell? Spell => _levelData.Length == 0 ? null : _levelData[ClampedIndex(StoredLevel - 1)].Template;

        /// <summary>The price of the next level; null at the top level, where there is none to buy.</summary>
        public Money? Price
        {
            get
            {
                var level = Math.Max(StoredLevel, 0);
                return level < _levelData.Length ? _levelData[level].Price : null;
            }
        }

        /// <summary>The description key of the player's level (level 1's for a spell never bought).</summary>
        public string LevelDescription => _levelData.Length == 0 ? "" : _levelData[ClampedIndex(StoredLevel - 1)].Description;

        private int StoredLevel => GameData.Tower.GetSpellLevel(SpellType);

        private int ClampedIndex(int index) => Math.Clamp(index, 0, _levelData.Length - 1);

        public sealed class SpellLevelData
        {
            [Data] private Spell? _template;
            [Data] private Money _price = new(0, ResourceType.Coins);
            [Data] private string _description = "";

            public SpellLevelData()
            {
            }

            internal SpellLevelData(Spell template, Money price, string description = "")
            {
                _template = template;
                _price = price;
                _description = description;
            }

            public Spell? Template => _template;
            public Money Price => _price;
            public string Description => _description;
        }
    }
}
