/*
 * Turns a particle setting into a number: a fixed value, a random point in a range, or a value
 * read from curves over time. The constructors or Read fill the fields and choose the mode, and
 * Evaluate then uses just the fields that belong to that mode. Evaluate draws no random number
 * itself, so the caller passes in both the time and the random number.
 */
namespace Korvane.Engine;

/// <summary>
/// A particle value (lifetime, speed, size, velocity) in one of its modes, times a multiplier. Content
/// writes a number, <c>[min, max]</c>, or <c>{ curve: [...], curveMin: [...], multiplier: 2 }</c>.
/// </summary>
[FilledInPlace]
public sealed class ParticleCurve : IContentReadable
{
    [Data] public ParticleCurveMode Mode;
    [Data] public float Constant;
    [Data] public float ConstantMin;
    [Data] public float ConstantMax;
    /// <summary>
    /// The only curve of the Curve mode, and the upper end of the mix in TwoCurves, reached at a
    /// random number of 1. A missing curve counts as 0.
    /// </summary>
    [Data] public Curve? Curve;
    [Data] public Curve? CurveMin;
    /// <summary>
    /// Scales the two curve modes only; Evaluate returns constants without it.
    /// </summary>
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

    public void Read(ContentNode node)
    {
        if (node.IsScalar)
        {
            Constant = node.As<float>();
            return;
        }
        if (node.IsSequence)
        {
            var items = node.Items;
            if (items.Count != 2)
                throw new FormatException("a range of values is [min, max]");
            Mode = ParticleCurveMode.TwoConstants;
            ConstantMin = items[0].As<float>();
            ConstantMax = items[1].As<float>();
            return;
        }
        // Keys are checked before any field is set, so a misspelt one fails here instead of
        // quietly leaving a default in force.
        foreach (var key in node.Keys)
            if (key is not ("curve" or "curveMin" or "multiplier"))
                throw new FormatException($"a particle curve has curve, curveMin and multiplier, not '{key}'");
        Curve = node.Get("curve")?.As<Curve>() ?? throw new FormatException("a particle curve needs a curve");
        CurveMin = node.Get("curveMin")?.As<Curve>();
        Mode = CurveMin is null ? ParticleCurveMode.Curve : ParticleCurveMode.TwoCurves;
        Multiplier = node.Get("multiplier")?.As<float>() ?? 1f;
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

    /// <summary>
    /// Does not clamp t: a = 2, b = 4 and t = 0.25 give 2.5.
    /// </summary>
    private static float Lerp(float a, float b, float t) => a + (b - a) * t;
}
