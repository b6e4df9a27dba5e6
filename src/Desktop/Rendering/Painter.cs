using System.Numerics;
using Raylib_cs;
using EngineColor = Korvane.Engine.Color;

namespace Korvane.Desktop;

/// <summary>
/// The few Raylib drawing calls every drawer needs, in window pixels (origin top-left, y down).
/// Drawers hand it points and a transform to the window, so shapes stay sharp at any window size.
/// </summary>
public sealed class Painter
{
    private Vector2[] _scratch = new Vector2[256];

    public static Color ToRaylib(EngineColor c) =>
        new(ToByte(c.R), ToByte(c.G), ToByte(c.B), ToByte(c.A));

    /// <summary>Fills triangles given three points each, after mapping them through <paramref name="toWindow"/>.</summary>
    public void Triangles(ReadOnlySpan<Vector2> points, in Matrix3x2 toWindow, EngineColor color)
    {
        if (color.A <= 0f || points.Length < 3)
            return;
        var c = ToRaylib(color);
        for (var i = 0; i + 2 < points.Length; i += 3)
            Raylib.DrawTriangle(Vector2.Transform(points[i], toWindow), Vector2.Transform(points[i + 1], toWindow), Vector2.Transform(points[i + 2], toWindow), c);
    }

    /// <summary>Fills triangles already in window pixels.</summary>
    public void Triangles(ReadOnlySpan<Vector2> windowPoints, EngineColor color)
    {
        if (color.A <= 0f)
            return;
        var c = ToRaylib(color);
        for (var i = 0; i + 2 < windowPoints.Length; i += 3)
            Raylib.DrawTriangle(windowPoints[i], windowPoints[i + 1], windowPoints[i + 2], c);
    }

    /// <summary>One triangle with a colour per corner (gradients such as the sky).</summary>
    public void Triangle(Vector2 a, Vector2 b, Vector2 c, EngineColor ca, EngineColor cb, EngineColor cc)
    {
        Rlgl.Begin((int)DrawMode.Triangles);
        Vertex(a, ca);
        Vertex(b, cb);
        Vertex(c, cc);
        Rlgl.End();
    }

    /// <summary>A textured quad; corners and texture coordinates run bottom-left, bottom-right, top-right, top-left.</summary>
    public void TexturedQuad(Texture2D texture, ReadOnlySpan<Vector2> corners, ReadOnlySpan<Vector2> uvs, EngineColor tint)
    {
        var c = ToRaylib(tint);
        Rlgl.SetTexture(texture.Id);
        Rlgl.Begin((int)DrawMode.Quads);
        Rlgl.Color4ub(c.R, c.G, c.B, c.A);
        // Quads are wound counter-clockwise on screen; the order below is reversed when the
        // transform mirrors, which Raylib tolerates because face culling is off for 2D drawing.
        for (var i = 0; i < 4; i++)
        {
            Rlgl.TexCoord2f(uvs[i].X, uvs[i].Y);
            Rlgl.Vertex2f(corners[i].X, corners[i].Y);
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    /// <summary>The whole window in one colour; an opaque one is a clear, which a software renderer does far faster than a covering quad.</summary>
    public void FillWindow(EngineColor color, int width, int height)
    {
        var c = ToRaylib(color);
        if (c.A < 255)
        {
            Raylib.DrawRectangle(0, 0, width, height, c);
            return;
        }
        // What is batched so far goes first, or it would land over the clear.
        Rlgl.DrawRenderBatchActive();
        Raylib.ClearBackground(c);
    }

    /// <summary>A reusable buffer for drawers that map points before drawing.</summary>
    public Span<Vector2> Scratch(int length)
    {
        if (_scratch.Length < length)
            _scratch = new Vector2[Math.Max(length, _scratch.Length * 2)];
        return _scratch.AsSpan(0, length);
    }

    private static void Vertex(Vector2 p, EngineColor color)
    {
        var c = ToRaylib(color);
        Rlgl.Color4ub(c.R, c.G, c.B, c.A);
        Rlgl.Vertex2f(p.X, p.Y);
    }

    private static byte ToByte(float v) => (byte)MathF.Round(Math.Clamp(v, 0f, 1f) * 255f);
}
