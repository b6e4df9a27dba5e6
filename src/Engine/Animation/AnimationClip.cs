namespace Korvane.Engine;

/// <summary>Keyframed tracks and events over <see cref="Length"/> seconds.</summary>
public sealed class AnimationClip : Asset
{
    public float Length { get; init; }
    public IReadOnlyList<AnimationTrack> Tracks { get; init; } = [];

    /// <summary>Sorted by time.</summary>
    public IReadOnlyList<AnimationEvent> Events { get; init; } = [];
}
