/*
 * Holds which pairs of layers collide, starting with every pair meeting. Set writes both
 * directions of a pair, and Load rebuilds the table from the settings' rules through Set.
 */
namespace Korvane.Engine;

/// <summary>Which of the 32 layers meet which: one bit mask per layer, kept symmetric.</summary>
public sealed class LayerMatrix
{
    private readonly uint[] _masks = new uint[32];

    public LayerMatrix() => Array.Fill(_masks, uint.MaxValue);

    public bool Meets(int a, int b) => (_masks[a] & (1u << b)) != 0;

    /// <summary>The layers that <paramref name="layer"/> meets, as a mask.</summary>
    public int MaskOf(int layer) => unchecked((int)_masks[layer]);

    public void Set(int a, int b, bool meet)
    {
        // Both numbers are checked before the first write, so a bad one throws with the masks
        // unchanged.
        Check(a);
        Check(b);
        if (meet)
        {
            _masks[a] |= 1u << b;
            _masks[b] |= 1u << a;
        }
        else
        {
            _masks[a] &= ~(1u << b);
            _masks[b] &= ~(1u << a);
        }
    }

    public void Load(PhysicsSettings settings)
    {
        // Resetting drops earlier Set calls. Rules only clear pairs, so their order does not
        // matter.
        Array.Fill(_masks, uint.MaxValue);
        foreach (var rule in settings.Ignore)
        {
            Check(rule.Layer);
            foreach (var other in rule.Layers)
                Set(rule.Layer, other, false);
            if (rule.Only.Length == 0)
                continue;
            // Layer 3 with Only = [5] loses 31 pairs, 3 with 3 among them, and keeps 3 with 5.
            for (var other = 0; other < 32; other++)
                if (Array.IndexOf(rule.Only, other) < 0)
                    Set(rule.Layer, other, false);
        }
    }

    private static void Check(int layer)
    {
        if (layer is < 0 or > 31)
            throw new ArgumentOutOfRangeException(nameof(layer), layer, "layers are 0..31");
    }
}
