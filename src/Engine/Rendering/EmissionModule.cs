namespace Korvane.Engine;

/// <summary>Continuous emission while playing, and bursts at set times of each cycle.</summary>
[FilledInPlace]
public sealed class EmissionModule : IFillsInPlace
{
    [Data] public bool Enabled = true;

    /// <summary>Particles per second of the system's time.</summary>
    [Data] public float RateOverTime = 10f;

    [Data] public List<ParticleBurst> Bursts = [];

    void IFillsInPlace.FillFrom(object template)
    {
        var from = (EmissionModule)template;
        Enabled = from.Enabled;
        RateOverTime = from.RateOverTime;
        // Into its own list and bursts, which no one else holds.
        var count = from.Bursts.Count;
        if (Bursts.Count > count)
            Bursts.RemoveRange(count, Bursts.Count - count);
        if (Bursts.Capacity < count)
            Bursts.Capacity = count;
        for (var i = 0; i < count; i++)
        {
            if (i == Bursts.Count)
                Bursts.Add(new ParticleBurst());
            Bursts[i].Time = from.Bursts[i].Time;
            Bursts[i].Count = from.Bursts[i].Count;
        }
    }
}
