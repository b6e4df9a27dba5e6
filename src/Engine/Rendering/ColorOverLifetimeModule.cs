namespace Korvane.Engine;

/// <summary>Multiplies each particle's start colour by a colour taken at its age (0..1 of its life).</summary>
[FilledInPlace]
public sealed class ColorOverLifetimeModule
{
    [Data] public bool Enabled;
    [Data] private ParticleColor _color = new(new Gradient(Engine.Color.White, Engine.Color.White.WithAlpha(0f)));

    /// <summary>Setting it copies the values in, so one scratch setting can serve many systems.</summary>
    public ParticleColor Color
    {
        get => _color;
        set => _color.CopyFrom(value);
    }
}
