namespace Korvane.Engine;

/// <summary>
/// What a material's shader does to a drawn colour, for backends that draw flat vector shapes: the
/// flash tint and the grey of the grayscale shader. Made once per renderer per frame.
/// </summary>
public readonly struct ShaderShading
{
    private readonly Color _flashColor;
    private readonly float _flash;
    private readonly bool _grayscale;

    private ShaderShading(Color flashColor, float flash, bool grayscale)
    {
        _flashColor = flashColor;
        _flash = flash;
        _grayscale = grayscale;
    }

    public bool ChangesColors => _flash > 0f || _grayscale;

    public static ShaderShading For(Renderer renderer)
    {
        var material = renderer.Material;
        if (material is null)
            return default;
        if (material.Shader == Shaders.Flash)
            return new ShaderShading(material.GetColor(Shaders.FlashColor, Color.White), Math.Clamp(renderer.GetFloat(Shaders.FlashAmount), 0f, 1f), false);
        return For(material);
    }

    /// <summary>For interface graphics, which have a material but no per-renderer values.</summary>
    public static ShaderShading For(Material? material) => material?.Shader switch
    {
        Shaders.UIGrayscale => new ShaderShading(default, 0f, true),
        Shaders.Flash => new ShaderShading(material.GetColor(Shaders.FlashColor, Color.White), Math.Clamp(material.GetFloat(Shaders.FlashAmount), 0f, 1f), false),
        _ => default,
    };

    public Color Apply(Color c)
    {
        if (_flash > 0f)
            c = Color.Lerp(c, _flashColor with { A = c.A }, _flash);
        if (_grayscale)
        {
            var grey = 0.299f * c.R + 0.587f * c.G + 0.114f * c.B;
            c = new Color(grey, grey, grey, c.A);
        }
        return c;
    }
}
