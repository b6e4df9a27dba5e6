namespace Korvane.Engine;

/// <summary>A number of particles emitted at once when the system's time passes <see cref="Time"/>.</summary>
public sealed class ParticleBurst
{
    [Data] public float Time;
    [Data] public int Count;
}
