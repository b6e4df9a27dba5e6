using Korvane.Engine;

namespace Korvane.Desktop;

/// <summary>
/// Which drawer draws which renderer: by the shader of the renderer's material first, then by the
/// renderer's type or its nearest registered base type. Lookups are cached per type.
/// </summary>
public sealed class RendererDrawers
{
    private readonly Dictionary<Type, IRendererDrawer> _byType = [];
    private readonly Dictionary<Type, IRendererDrawer?> _resolved = [];
    private readonly Dictionary<string, IRendererDrawer> _byShader = new(StringComparer.Ordinal);

    public void Register<TRenderer>(IRendererDrawer drawer) where TRenderer : Renderer => Register(typeof(TRenderer), drawer);

    public void Register(Type rendererType, IRendererDrawer drawer)
    {
        if (!typeof(Renderer).IsAssignableFrom(rendererType))
            throw new ArgumentException($"{rendererType.Name} is not a renderer", nameof(rendererType));
        _byType[rendererType] = drawer;
        _resolved.Clear();
    }

    /// <summary>Draws every renderer whose material uses <paramref name="shader"/>, whatever its type.</summary>
    public void RegisterShader(string shader, IRendererDrawer drawer) => _byShader[shader] = drawer;

    /// <summary>The drawer for a renderer, or null when nothing draws it.</summary>
    public IRendererDrawer? Find(Renderer renderer)
    {
        if (_byShader.Count > 0 && renderer.Material is { } material && _byShader.TryGetValue(material.Shader, out var byShader))
            return byShader;
        return FindForType(renderer.GetType());
    }

    public IRendererDrawer? FindForType(Type type)
    {
        if (_resolved.TryGetValue(type, out var cached))
            return cached;
        IRendererDrawer? found = null;
        for (var t = type; t is not null && found is null; t = t.BaseType)
            _byType.TryGetValue(t, out found);
        _resolved[type] = found;
        return found;
    }
}
