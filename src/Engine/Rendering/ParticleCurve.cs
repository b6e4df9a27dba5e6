namespace Korvane.Engine;

/// <summary>A particle value (lifetime, speed, size, velocity) in one of its modes, times a multiplier.</summary>
public sealed class ParticleCurve
{
    [Data] public ParticleCurveMode Mode;
    [Data] public float Constant;
    [Data] public float ConstantMin;
    [Data] public float ConstantMax;
    [Data] public Curve? Curve;
    [Data] public Curve? CurveMin;
    [Data] public float Multiplier = 1f;

    public ParticleCurve() { }

    public ParticleCurve(float constant) => Constant = constant;

    public ParticleCurve(float min, float max)
    {
        Mode = ParticleCurveMode.TwoConstants;
        ConstantMin = min;
        ConstantMax = max;
    }

    public ParticleCurve(Curve curve, float multiplier = 1f)
    {
        Mode = ParticleCurveMode.Curve;
        Curve = curve;
        Multiplier = multiplier;
    }

    /// <param name="time">0..1 (system time for start values, life for over-lifetime values).</param>
    /// <param name="random">The particle's own random number 0..1.</param>
    public float Evaluate(float time, float random) => Mode switch
    {
        ParticleCurveMode.TwoConstants => ConstantMin + (ConstantMax - ConstantMin) * random,
        ParticleCurveMode.Curve => (Curve?.Evaluate(time) ?? 0f) * Multiplier,
        ParticleCurveMode.TwoCurves => Lerp(CurveMin?.Evaluate(time) ?? 0f, Curve?.Evaluate(time) ?? 0f, random) * Multiplier,
        _ => Constant,
    };

    private static float Lerp(float a, float b, float t) => a + (b - a) * t;
}
