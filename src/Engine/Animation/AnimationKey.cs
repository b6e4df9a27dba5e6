using System.Numerics;

namespace Korvane.Engine;

/// <summary>A keyframe: a time in seconds and a value (up to four numbers, or a sprite).</summary>
public readonly record struct AnimationKey(float Time, Vector4 Value, Sprite? Sprite = null);
