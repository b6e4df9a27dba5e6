using Korvane.Engine;

/// <summary>Places an unlockable's object at its own position; idle while the level pool preloads.</summary>
public sealed class UnlockableSpawn : Behaviour
{
    /// <summary>Set while the level pool briefly enables preloaded instances.</summary>
    public static bool IsPreloading { get; set; }
}
