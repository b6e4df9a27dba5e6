namespace Korvane.Engine;

/// <summary>A state of a controller: a clip played at a speed, once or looping.</summary>
public sealed class AnimatorState
{
    public required string Name { get; init; }
    public AnimationClip? Clip { get; init; }
    public float Speed { get; init; } = 1f;
    public bool Loop { get; init; }

    /// <summary>Seconds of one play-through at the state's speed (0 for a state without a clip).</summary>
    public float Length => Clip is null || Speed == 0f ? Clip?.Length ?? 0f : Clip.Length / MathF.Abs(Speed);
}
