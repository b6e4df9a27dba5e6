namespace Korvane.Engine;

/// <summary>
/// A particle system's colour setting (start colour, colour over lifetime) in one of its modes.
/// Content writes "#colour", <c>{ gradient: [...] }</c>, <c>{ min: "#..", max: "#.." }</c>,
/// <c>{ min: [gradient], max: [gradient] }</c> or <c>{ random: [gradient] }</c>.
/// </summary>
[FilledInPlace]
public sealed class ParticleColor : IContentReadable, IFillsInPlace
{
    [Data] public ParticleColorMode Mode;
    [Data] public Color Color = Color.White;
    [Data] public Color ColorMin = Color.White;
    [Data] public Color ColorMax = Color.White;
    [Data] public Gradient? Gradient;
    [Data] public Gradient? GradientMin;
    [Data] public Gradient? GradientMax;

    public ParticleColor() { }

    public ParticleColor(Color color) => Color = color;

    public ParticleColor(Gradient gradient)
    {
        Mode = ParticleColorMode.Gradient;
        Gradient = gradient;
    }

    public ParticleColor(Color min, Color max)
    {
        Mode = ParticleColorMode.TwoColors;
        ColorMin = min;
        ColorMax = max;
    }

    public ParticleColor(Gradient min, Gradient max)
    {
        Mode = ParticleColorMode.TwoGradients;
        GradientMin = min;
        GradientMax = max;
    }

    public void Read(ContentNode node)
    {
        if (node.IsScalar)
        {
            Color = node.As<Color>();
            return;
        }
        var keys = node.Keys;
        if (keys.Count == 1 && keys[0] is "gradient" or "random")
        {
            Mode = keys[0] == "gradient" ? ParticleColorMode.Gradient : ParticleColorMode.RandomColor;
            Gradient = node.Get(keys[0])!.As<Gradient>();
            return;
        }
        if (keys.Count != 2 || node.Get("min") is not { } min || node.Get("max") is not { } max)
            throw new FormatException("a particle colour is \"#colour\", or has gradient, random, or min and max");
        if (min.IsScalar)
        {
            Mode = ParticleColorMode.TwoColors;
            ColorMin = min.As<Color>();
            ColorMax = max.As<Color>();
        }
        else
        {
            Mode = ParticleColorMode.TwoGradients;
            GradientMin = min.As<Gradient>();
            GradientMax = max.As<Gradient>();
        }
    }

    /// <summary>
    /// Takes the other setting's mode, colours and gradient keys, reusing this setting's own gradients,
    /// so a caller can tint many systems from one scratch setting without allocating.
    /// </summary>
    public void CopyFrom(ParticleColor other)
    {
        if (ReferenceEquals(other, this))
            return;
        Mode = other.Mode;
        Color = other.Color;
        ColorMin = other.ColorMin;
        ColorMax = other.ColorMax;
        Gradient = CopyGradient(Gradient, other.Gradient);
        GradientMin = CopyGradient(GradientMin, other.GradientMin);
        GradientMax = CopyGradient(GradientMax, other.GradientMax);
    }

    // Its own gradients are its own: the setters of its systems copy into them.
    void IFillsInPlace.FillFrom(object template) => CopyFrom((ParticleColor)template);

    private static Gradient? CopyGradient(Gradient? own, Gradient? source)
    {
        if (source is null)
            return null;
        own ??= new Gradient();
        own.CopyFrom(source);
        return own;
    }

    /// <summary>The gradient of the single-gradient modes (the max gradient of two).</summary>
    public Gradient? GradientOrMax => Mode == ParticleColorMode.TwoGradients ? GradientMax : Gradient;

    /// <param name="time">Position 0..1 (system time for start colours, life for colour over lifetime).</param>
    /// <param name="random">The particle's own random number 0..1.</param>
    public Color Evaluate(float time, float random) => Mode switch
    {
        ParticleColorMode.Gradient => Gradient?.Evaluate(time) ?? Color.White,
        ParticleColorMode.TwoColors => Color.Lerp(ColorMin, ColorMax, random),
        ParticleColorMode.TwoGradients => Color.Lerp(
            GradientMin?.Evaluate(time) ?? Color.White, GradientMax?.Evaluate(time) ?? Color.White, random),
        ParticleColorMode.RandomColor => RandomKey(random),
        _ => Color,
    };

    private Color RandomKey(float random)
    {
        // A random colour of the gradient, taken at a random time (alpha follows it).
        var g = GradientMax ?? Gradient;
        return g?.Evaluate(random) ?? Color.Lerp(ColorMin, ColorMax, random);
    }
}
