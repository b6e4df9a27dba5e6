namespace Korvane.Engine;

/// <summary>Multiplies each particle's start colour by a colour taken at its age (0..1 of its life).</summary>
public sealed class ColorOverLifetimeModule
{
    [Data] public bool Enabled;
    [Data] public ParticleColor Color = new(new Gradient(Engine.Color.White, Engine.Color.White.WithAlpha(0f)));
}
