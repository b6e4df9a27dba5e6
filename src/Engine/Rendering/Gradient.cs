namespace Korvane.Engine;

/// <summary>
/// Colour over 0..1 from colour keys and alpha keys, sorted by time. Before the first key and after
/// the last the end keys hold; no keys read as white and opaque.
/// </summary>
public sealed class Gradient
{
    [Data] public GradientMode Mode;
    [Data] public GradientColorKey[] ColorKeys = [];
    [Data] public GradientAlphaKey[] AlphaKeys = [];

    public Gradient() { }

    public Gradient(Color from, Color to)
    {
        ColorKeys = [new(from, 0f), new(to, 1f)];
        AlphaKeys = [new(from.A, 0f), new(to.A, 1f)];
    }

    /// <summary>Takes the two arrays as they are (no copy), so a caller can rewrite keys in place.</summary>
    public void SetKeys(GradientColorKey[] colorKeys, GradientAlphaKey[] alphaKeys)
    {
        ColorKeys = colorKeys;
        AlphaKeys = alphaKeys;
    }

    /// <summary>A new gradient with the same mode and copies of the keys.</summary>
    public Gradient Copy() => new() { Mode = Mode, ColorKeys = [.. ColorKeys], AlphaKeys = [.. AlphaKeys] };

    public Color Evaluate(float time)
    {
        var rgb = EvaluateColor(time);
        return rgb with { A = EvaluateAlpha(time) };
    }

    private Color EvaluateColor(float t)
    {
        var keys = ColorKeys;
        if (keys.Length == 0)
            return Color.White;
        if (t <= keys[0].Time)
            return keys[0].Color;
        for (var i = 1; i < keys.Length; i++)
        {
            if (t > keys[i].Time)
                continue;
            var a = keys[i - 1];
            if (Mode == GradientMode.Fixed)
                return t < keys[i].Time ? a.Color : keys[i].Color;
            var span = keys[i].Time - a.Time;
            return span <= 0 ? keys[i].Color : Color.Lerp(a.Color, keys[i].Color, (t - a.Time) / span);
        }
        return keys[^1].Color;
    }

    private float EvaluateAlpha(float t)
    {
        var keys = AlphaKeys;
        if (keys.Length == 0)
            return 1f;
        if (t <= keys[0].Time)
            return keys[0].Alpha;
        for (var i = 1; i < keys.Length; i++)
        {
            if (t > keys[i].Time)
                continue;
            var a = keys[i - 1];
            if (Mode == GradientMode.Fixed)
                return t < keys[i].Time ? a.Alpha : keys[i].Alpha;
            var span = keys[i].Time - a.Time;
            return span <= 0 ? keys[i].Alpha : a.Alpha + (keys[i].Alpha - a.Alpha) * ((t - a.Time) / span);
        }
        return keys[^1].Alpha;
    }
}
