namespace Korvane.Engine;

/// <summary>At a time of a clip, calls the named method on the animator's object (with the argument when it takes one).</summary>
public sealed record AnimationEvent(float Time, string Method, string? Argument = null);
