namespace Korvane.Engine;

/// <summary>
/// Colour over 0..1 from colour keys and alpha keys, sorted by time. Before the first key and after
/// the last the end keys hold; no keys read as white and opaque. Content writes it as a list of
/// <c>[time, "#RRGGBBAA"]</c> keys (the colour's alpha is the alpha key), or as
/// <c>{ mode: Fixed, keys: [...] }</c>.
/// </summary>
public sealed class Gradient : IContentReadable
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

    /// <summary>Takes the other's mode and keys into this gradient's own arrays (reused when the counts match).</summary>
    public void CopyFrom(Gradient other)
    {
        if (ReferenceEquals(other, this))
            return;
        Mode = other.Mode;
        if (ColorKeys.Length != other.ColorKeys.Length)
            ColorKeys = new GradientColorKey[other.ColorKeys.Length];
        if (AlphaKeys.Length != other.AlphaKeys.Length)
            AlphaKeys = new GradientAlphaKey[other.AlphaKeys.Length];
        other.ColorKeys.CopyTo(ColorKeys, 0);
        other.AlphaKeys.CopyTo(AlphaKeys, 0);
    }

    /// <summary>A new gradient with the same mode and copies of the keys.</summary>
    public Gradient Copy() => new() { Mode = Mode, ColorKeys = [.. ColorKeys], AlphaKeys = [.. AlphaKeys] };

    public void Read(ContentNode node)
    {
        var keys = node;
        if (node.IsMapping)
        {
            foreach (var key in node.Keys)
                if (key is not ("mode" or "keys"))
                    throw new FormatException($"a gradient has mode and keys, not '{key}'");
            Mode = node.Get("mode")?.As<GradientMode>() ?? GradientMode.Blend;
            keys = node.Get("keys") ?? throw new FormatException("a gradient needs keys");
        }
        if (!keys.IsSequence)
            throw new FormatException("a gradient is a list of [time, \"#colour\"] keys");
        var items = keys.Items;
        ColorKeys = new GradientColorKey[items.Count];
        AlphaKeys = new GradientAlphaKey[items.Count];
        for (var i = 0; i < items.Count; i++)
        {
            var pair = items[i].Items;
            if (pair.Count != 2)
                throw new FormatException("a gradient key is [time, \"#colour\"]");
            var time = pair[0].As<float>();
            var color = pair[1].As<Color>();
            if (i > 0 && time < ColorKeys[i - 1].Time)
                throw new FormatException("gradient keys must be in time order");
            ColorKeys[i] = new GradientColorKey(color, time);
            AlphaKeys[i] = new GradientAlphaKey(color.A, time);
        }
    }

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
