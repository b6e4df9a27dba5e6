using System.Numerics;
using System.Runtime.CompilerServices;

namespace Korvane.Engine;

/// <summary>
/// Base of everything drawn in the world. Draw order: sorting layer, order in layer, then z (far first).
/// Visibility to the cameras is kept per renderer.
/// </summary>
public abstract class Renderer : Behaviour
{
    [Data] public int SortingLayer;
    [Data] public int SortingOrder;
    [Data] public Material? Material;

    /// <summary>Whether any camera saw the bounds at the last visibility pass (after the late frame hooks).</summary>
    public bool IsVisible { get; internal set; }

    internal int RenderSlot = -1;
    private Material? _ownMaterial;
    private Material? _properties;

    /// <summary>
    /// The renderer's own copy of its material, made from the shared one on first use, so changing it
    /// changes only this renderer.
    /// </summary>
    public Material MaterialInstance
    {
        get
        {
            if (_ownMaterial is null || !ReferenceEquals(_ownMaterial, Material))
            {
                _ownMaterial = Material is null ? new Material() : new Material(Material);
                _ownMaterial.Name = $"{Material?.Name ?? "Default"} (Instance)";
                Material = _ownMaterial;
            }
            return _ownMaterial;
        }
        set => Material = _ownMaterial = value;
    }

    /// <summary>Whether <see cref="Material"/> is this renderer's own copy.</summary>
    public bool HasMaterialInstance => _ownMaterial is not null && ReferenceEquals(_ownMaterial, Material);

    /// <summary>Values of this renderer only, read before the material's (an animated flash amount).</summary>
    public Material Properties => _properties ??= new Material("");

    /// <summary>
    /// Makes this renderer's own values now, with room for <paramref name="floats"/> of them: a copy made
    /// ahead whose clips flash it then makes nothing at its first hit. Reads are unchanged: empty, they
    /// still give the material's.
    /// </summary>
    internal int ReserveFloats(int floats) => Properties.ReserveFloats(floats);

    internal int FloatRoom => _properties?.ReserveFloats(0) ?? 0;

    public float GetFloat(string name, float fallback = 0f) =>
        _properties is not null && _properties.Floats.TryGetValue(name, out var v) ? v : Material?.GetFloat(name, fallback) ?? fallback;

    /// <summary>World-space bounds (axis aligned) for culling and visibility.</summary>
    public abstract (Vector2 Min, Vector2 Max) WorldBounds { get; }

    internal override void EnterPlay(Runtime runtime) => runtime.GetSystem<RenderingSystem>()?.Add(this);

    internal override void ExitPlay(Runtime runtime)
    {
        runtime.GetSystem<RenderingSystem>()?.Remove(this);
        runtime.GetSystem<VisibilitySystem>()?.RendererLeft(this);
    }

    // Runs every frame: optimized at its first call, not at the runtime's tier-up, which waits while new code
    // keeps running (most of a 36,000-frame game).
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    protected static (Vector2 Min, Vector2 Max) TransformBounds(Transform t, Vector2 min, Vector2 max)
    {
        var m = t.LocalToWorld;
        var a = Vector2.Transform(min, m);
        var b = Vector2.Transform(new Vector2(max.X, min.Y), m);
        var c = Vector2.Transform(max, m);
        var d = Vector2.Transform(new Vector2(min.X, max.Y), m);
        return (Vector2.Min(Vector2.Min(a, b), Vector2.Min(c, d)), Vector2.Max(Vector2.Max(a, b), Vector2.Max(c, d)));
    }
}
