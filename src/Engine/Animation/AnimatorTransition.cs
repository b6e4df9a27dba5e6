namespace Korvane.Engine;

/// <summary>
/// A move from one state (or from any state) to another when every condition holds and, with an
/// exit time, once the source state's normalized time has reached it. Duration is a cross-fade in seconds.
/// </summary>
public sealed class AnimatorTransition
{
    /// <summary>The source state's name; empty means any state.</summary>
    public string From { get; init; } = "";
    public required string To { get; init; }
    public IReadOnlyList<AnimatorCondition> Conditions { get; init; } = [];
    public float? ExitTime { get; init; }
    public float Duration { get; init; }

    /// <summary>For transitions from any state: whether one may restart the state it leads to.</summary>
    public bool CanTransitionToSelf { get; init; }

    public bool FromAnyState => From.Length == 0;

    internal int FromIndex { get; set; } = -1;
    internal int ToIndex { get; set; } = -1;
}
