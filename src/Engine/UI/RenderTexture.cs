namespace Korvane.Engine;

/// <summary>A picture a camera draws into (the backend keeps the pixels); a raw image shows it.</summary>
public sealed class RenderTexture : Asset
{
    [Data] public int Width = 256;
    [Data] public int Height = 256;

    public RenderTexture() { }

    public RenderTexture(int width, int height)
    {
        Width = width;
        Height = height;
    }
}
