using System.Numerics;
using System.Runtime.CompilerServices;

namespace Korvane.Engine;

/// <summary>Keys of one property on the object at <see cref="Path"/> ("" is the animator's own object).</summary>
public sealed class AnimationTrack
{
    public string Path { get; init; } = "";
    public required TrackProperty Property { get; init; }

    /// <summary>The material value's name for <see cref="TrackProperty.Float"/>.</summary>
    public string PropertyName { get; init; } = "";
    public required AnimationKey[] Keys { get; init; }

    /// <summary>On/off and pictures hold each key until the next; numbers blend.</summary>
    public bool IsStepped => Property is TrackProperty.Active or TrackProperty.Sprite or TrackProperty.ColliderEnabled;

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public Vector4 Sample(float time)
    {
        var i = KeyBefore(time, out var t);
        if (IsStepped || t <= 0f || i + 1 >= Keys.Length)
            return Keys[i].Value;
        return Vector4.Lerp(Keys[i].Value, Keys[i + 1].Value, t);
    }

    public Sprite? SampleSprite(float time) => Keys[KeyBefore(time, out _)].Sprite;

    /// <summary>The last key at or before the time, and how far (0..1) the time is towards the next key.</summary>
    // Runs every frame: optimized at its first call, not at the runtime's tier-up, which waits while new code
    // keeps running (most of a 36,000-frame game).
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private int KeyBefore(float time, out float fraction)
    {
        fraction = 0f;
        if (time <= Keys[0].Time)
            return 0;
        for (var i = 1; i < Keys.Length; i++)
        {
            if (time >= Keys[i].Time)
                continue;
            var span = Keys[i].Time - Keys[i - 1].Time;
            fraction = span > 0 ? (time - Keys[i - 1].Time) / span : 1f;
            return i - 1;
        }
        return Keys.Length - 1;
    }
}
