/*
 * Stores a shader name and its property values in three separate maps, one per value type. Setters
 * add or overwrite an entry, and getters return the caller's fallback when the name is missing
 * rather than throwing. Because the maps are independent, one name can hold a float, a colour and
 * a vector at once, and setting one leaves the others alone.
 */
using System.Numerics;

namespace Korvane.Engine;

/// <summary>
/// A shader name with named float, colour and vector properties. Content: <c>type: Material</c>,
/// <c>shader:</c>, and maps <c>_floats</c>, <c>_colors</c>, <c>_vectors</c> of property values.
/// </summary>
public sealed class Material : Asset
{
    [Data] private Dictionary<string, float> _floats = [];
    [Data] private Dictionary<string, Color> _colors = [];
    [Data] private Dictionary<string, Vector4> _vectors = [];

    [Data] public string Shader = "Sprites/Default";

    public Material() { }

    public Material(string shader) => Shader = shader;

    public Material(Material other)
    {
        // Entries are copied into this material's own maps, so later changes to either material do
        // not reach the other.
        Shader = other.Shader;
        Name = other.Name;
        foreach (var (k, v) in other._floats) _floats[k] = v;
        foreach (var (k, v) in other._colors) _colors[k] = v;
        foreach (var (k, v) in other._vectors) _vectors[k] = v;
    }

    public Color Color
    {
        // An unset colour reads as white here, whereas GetColor without a fallback returns the
        // default Color value.
        get => GetColor("_Color", Color.White);
        set => SetColor("_Color", value);
    }

    public bool HasProperty(string name) => _floats.ContainsKey(name) || _colors.ContainsKey(name) || _vectors.ContainsKey(name);
    public float GetFloat(string name, float fallback = 0f) => _floats.TryGetValue(name, out var v) ? v : fallback;
    public void SetFloat(string name, float value) => _floats[name] = value;
    public Color GetColor(string name, Color fallback = default) => _colors.TryGetValue(name, out var v) ? v : fallback;
    public void SetColor(string name, Color value) => _colors[name] = value;
    public Vector4 GetVector(string name, Vector4 fallback = default) => _vectors.TryGetValue(name, out var v) ? v : fallback;
    public void SetVector(string name, Vector4 value) => _vectors[name] = value;

    /// <summary>
    /// The three read-only properties expose the live maps, not snapshots, so later Set calls show
    /// through them.
    /// </summary>
    public IReadOnlyDictionary<string, float> Floats => _floats;

    /// <summary>Room for <paramref name="count"/> floats in all: setting them then makes nothing.</summary>
    internal int ReserveFloats(int count) => _floats.EnsureCapacity(count);
    public IReadOnlyDictionary<string, Color> Colors => _colors;
    public IReadOnlyDictionary<string, Vector4> Vectors => _vectors;
}
