namespace Korvane.Engine;

/// <summary>Adds a velocity taken at each particle's age to the velocity it was emitted with.</summary>
[FilledInPlace]
public sealed class VelocityOverLifetimeModule
{
    [Data] public bool Enabled;
    [Data] public ParticleCurve X = new(0f);
    [Data] public ParticleCurve Y = new(0f);
    [Data] public SimulationSpace Space;
}
