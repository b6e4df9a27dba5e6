/*
 * Holds the tuning of one kind of chest and picks characters from it. The fields are filled from
 * data and read through get-only properties, which the chest spawner combines into a chance. Both
 * pickers draw through GameRandom, and the one for new characters falls back on the general one
 * once no listed character is uncollected.
 */
using Korvane.Engine;
using Korvane.Level.Chests;

namespace Korvane.LockedChests;

/// <summary>One row of the locked-chest catalogue: what a chest of a rarity costs, gives and how it appears.</summary>
public sealed class LockedChestDescription
{
    [Data] private LockedChestRarity _type;
    [Data] private string _title = "";
    [Data] private string _titleShort = "";
    [Data] private Sprite? _chestSprite;
    [Data] private HelmetChest? _chest;
    [Data] private Money _unlockPrice = new(0, ResourceType.Crowns);
    [Data] private float _unlockTime;
    [Data] private List<CharacterController> _characters = [];
    [Data] private List<CharacterController> _hiddenCharacters = [];
    [Data] private int _starsCount;
    /// <summary>
    /// Seconds the spawner divides the elapsed time by; at zero or less its weight is 0, though the
    /// tutorial draw ignores this.
    /// </summary>
    [Data] private int _spawnDelay;
    /// <summary>
    /// On a 0 to 100 scale, and also the cap on what the row adds to the spawner's running total.
    /// </summary>
    [Data] private float _spawnProbability;
    [Data] private float[] _phaseSpawnCoefs = [];
    [Data] private string _openAnimation = "";
    [Data] private WorldName _worldName = WorldName.Summerland;

    public LockedChestRarity Type => _type;
    public string Title => _title;
    public string TitleShort => _titleShort;
    public Sprite? ChestSprite => _chestSprite;
    public HelmetChest? Chest => _chest;
    public Money UnlockPrice => _unlockPrice;
    public float UnlockTime => _unlockTime;
    public int StarsCount => _starsCount;
    public int SpawnDelay => _spawnDelay;
    public float SpawnProbability => _spawnProbability;
    public IReadOnlyList<float> PhaseSpawnCoefs => _phaseSpawnCoefs;
    public string OpenAnimation => _openAnimation;
    public WorldName WorldName => _worldName;

    /// <summary>The listed characters, then the hidden ones the player has collected, each once.</summary>
    public List<CharacterController> Characters
    {
        get
        {
            // A new list per call, so adding hidden characters leaves the row's own list
            // unchanged.
            var result = new List<CharacterController>(_characters);
            foreach (var hidden in _hiddenCharacters)
                if (GameData.Characters.IsCollected(hidden.Id) && !result.Contains(hidden))
                    result.Add(hidden);
            return result;
        }
    }

    /// <summary>
    /// Phases past the end reuse the last coefficient: with three entries, phase 5 reads index 2.
    /// An empty array gives 0, which zeroes the weighted chance.
    /// </summary>
    public float PhaseCoef =>
        _phaseSpawnCoefs.Length == 0 ? 0f : _phaseSpawnCoefs[Math.Min(_phaseSpawnCoefs.Length - 1, GameController.Phase)];

    public CharacterController GetRandomCharacter()
    {
        // Read once, since each read rebuilds the list; an empty one makes the indexing throw.
        var characters = Characters;
        return characters[GameRandom.Range(0, characters.Count)];
    }

    /// <summary>A listed character the player has not collected yet; any of <see cref="Characters"/> when all are.</summary>
    public CharacterController TryGetNewCharacter()
    {
        var fresh = new List<CharacterController>();
        foreach (var character in _characters)
            if (!GameData.Characters.IsCollected(character.Id))
                fresh.Add(character);
        return fresh.Count == 0 ? GetRandomCharacter() : fresh[GameRandom.Range(0, fresh.Count)];
    }
}
