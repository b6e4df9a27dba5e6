using Korvane.Game;

/// <summary>Stand-in for one follower's record until the followers are built: where it is introduced and rescued.</summary>
public class FollowerData
{
    public FollowerObtainingType ObtainingType { get; init; }
    public int Phase { get; init; }
    public WorldName RescueWorldName { get; init; } = WorldName.Summerland;
    public FollowerType Follower { get; init; }
    public LevelBlockReference RescueBlock { get; init; } = new();
    public IntroLevelBlockReference IntroBlock { get; init; } = new();
    public Korvane.Engine.Sprite? Icon { get; init; }
    public System.Numerics.Vector2 ButtonIconOffset { get; init; }
    /// <summary>The localisation key of the follower's name.</summary>
    public string Name { get; init; } = "";
    /// <summary>The run's distance (in points) at which the follower is rescued.</summary>
    public float FollowerRescueDistance { get; init; }
}
