namespace Korvane.Engine;

/// <summary>A colour at a time (0..1) of a gradient; the key's alpha is not used.</summary>
public record struct GradientColorKey(Color Color, float Time);
