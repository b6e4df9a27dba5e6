namespace Korvane.Engine;

/// <summary>Shows a render texture over its rectangle; the UV rectangle picks the part shown (0..1).</summary>
public sealed class RawImage : Graphic
{
    [Data] public RenderTexture? Texture;
    [Data] public UIRect UVRect = new(0f, 0f, 1f, 1f);
}
