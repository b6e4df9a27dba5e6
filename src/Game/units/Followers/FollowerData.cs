using System.Numerics;
using Korvane.Engine;
using Korvane.Game;
using Korvane.Units.Followers;

/// <summary>One follower kind's record: how it is obtained and shown, and the template the game makes of it.</summary>
public class FollowerData
{
    [Data] private Sprite? _icon;
    [Data] private Vector2 _buttonIconOffset;
    [Data] private string _name = "";
    [Data] private FollowerObtainingType _obtainingType;
    [Data] private int _phase;
    [Data] private float[] _spawnPhaseProbabilities = [];
    [Data] private WorldName _rescueWorldName = WorldName.Summerland;
    [Data] private LevelBlockReference _rescueBlock = new();
    [Data] private IntroLevelBlockReference _introBlock = new();
    [Data] private Follower? _follower;
    [Data] private int _followerRescueDistance;
    [Data] private int _price;

    private FollowerType _type;

    public Sprite? Icon { get => _icon; init => _icon = value; }
    public Vector2 ButtonIconOffset { get => _buttonIconOffset; init => _buttonIconOffset = value; }
    public string Name { get => _name; init => _name = value; }
    public FollowerObtainingType ObtainingType { get => _obtainingType; init => _obtainingType = value; }
    public int Phase { get => _phase; init => _phase = value; }
    public float[] SpawnPhaseProbabilities { get => _spawnPhaseProbabilities; init => _spawnPhaseProbabilities = value; }
    public WorldName RescueWorldName { get => _rescueWorldName; init => _rescueWorldName = value; }
    public LevelBlockReference RescueBlock { get => _rescueBlock; init => _rescueBlock = value; }
    public IntroLevelBlockReference IntroBlock { get => _introBlock; init => _introBlock = value; }
    public Follower? Follower { get => _follower; init => _follower = value; }
    public int FollowerRescueDistance { get => _followerRescueDistance; init => _followerRescueDistance = value; }
    public int Price { get => _price; init => _price = value; }

    /// <summary>The kind this record is for: its template's, else the table key it stands under.</summary>
    public FollowerType FollowerType { get => _follower?.FollowerType ?? _type; init => _type = value; }

    /// <summary>The chance in percent for the current phase; the last entry serves every later phase.</summary>
    public float SpawnPhaseProbability =>
        _spawnPhaseProbabilities.Length == 0 ? 0f : _spawnPhaseProbabilities[Math.Min(_spawnPhaseProbabilities.Length - 1, Math.Max(0, GameController.Phase))];

    internal void SetKey(FollowerType type) => _type = type;
}
