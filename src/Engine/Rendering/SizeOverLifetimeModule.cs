namespace Korvane.Engine;

/// <summary>Multiplies each particle's start size by a value taken at its age.</summary>
[FilledInPlace]
public sealed class SizeOverLifetimeModule
{
    [Data] public bool Enabled;
    [Data] public ParticleCurve Size = new(Curve.Line(0f, 1f, 1f, 0f));
}
