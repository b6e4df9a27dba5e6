/*
 * Reads a curve from content and gives its value at any time. Read accepts three shapes of node
 * and reduces them to the Keys array and a Mode, and Evaluate walks that array from the start to
 * find the pair of keys around the time. Evaluate relies on time order, which Read enforces.
 */
namespace Korvane.Engine;

/// <summary>
/// A value over time from keys sorted by time; the end keys hold outside them; no keys read 0.
/// Content writes a list of <c>[time, value]</c> keys, <c>{ mode: Smooth, keys: [...] }</c>, or one number.
/// </summary>
public sealed class Curve : IContentReadable
{
    [Data] public CurveMode Mode;
    [Data] public CurveKey[] Keys = [];

    public Curve() { }

    /// <summary>
    /// Keeps the given keys without checking them, so the caller must pass them in time order.
    /// </summary>
    public Curve(params CurveKey[] keys) => Keys = keys;

    public static Curve Constant(float value) => new(new CurveKey(0f, value));

    public static Curve Line(float fromTime, float fromValue, float toTime, float toValue) =>
        new(new CurveKey(fromTime, fromValue), new CurveKey(toTime, toValue));

    /// <summary>
    /// The last key's time, not the span between the ends: keys at 1 and 3 give 3.
    /// </summary>
    public float Duration => Keys.Length == 0 ? 0f : Keys[^1].Time;

    public void Read(ContentNode node)
    {
        if (node.IsScalar)
        {
            Keys = [new CurveKey(0f, node.As<float>())];
            return;
        }
        var keys = node;
        if (node.IsMapping)
        {
            foreach (var key in node.Keys)
                if (key is not ("mode" or "keys"))
                    throw new FormatException($"a curve has mode and keys, not '{key}'");
            Mode = node.Get("mode")?.As<CurveMode>() ?? CurveMode.Linear;
            keys = node.Get("keys") ?? throw new FormatException("a curve needs keys");
        }
        var items = keys.Items;
        Keys = new CurveKey[items.Count];
        for (var i = 0; i < items.Count; i++)
        {
            var pair = items[i].Items;
            if (pair.Count != 2)
                throw new FormatException("a curve key is [time, value]");
            Keys[i] = new CurveKey(pair[0].As<float>(), pair[1].As<float>());
            // Equal times pass and make a jump: with [0, 0], [1, 5], [1, 9] the value is 5 at time
            // 1 and 9 just after it.
            if (i > 0 && Keys[i].Time < Keys[i - 1].Time)
                throw new FormatException("curve keys must be in time order");
        }
    }

    public float Evaluate(float time)
    {
        var keys = Keys;
        if (keys.Length == 0)
            return 0f;
        if (time <= keys[0].Time)
            return keys[0].Value;
        for (var i = 1; i < keys.Length; i++)
        {
            var b = keys[i];
            if (time > b.Time)
                continue;
            var a = keys[i - 1];
            var span = b.Time - a.Time;
            if (span <= 0f)
                return b.Value;
            var t = (time - a.Time) / span;
            // With keys (0, 0) and (2, 10) at time 0.5, t is 0.25: Linear gives 2.5, Smooth 1.5625
            // and Step 0.
            return Mode switch
            {
                CurveMode.Step => time < b.Time ? a.Value : b.Value,
                CurveMode.Smooth => a.Value + (b.Value - a.Value) * (t * t * (3f - 2f * t)),
                _ => a.Value + (b.Value - a.Value) * t,
            };
        }
        return keys[^1].Value;
    }
}
