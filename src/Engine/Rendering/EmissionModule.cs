namespace Korvane.Engine;

/// <summary>Continuous emission while playing, and bursts at set times of each cycle.</summary>
[FilledInPlace]
public sealed class EmissionModule
{
    [Data] public bool Enabled = true;

    /// <summary>Particles per second of the system's time.</summary>
    [Data] public float RateOverTime = 10f;

    [Data] public List<ParticleBurst> Bursts = [];
}
