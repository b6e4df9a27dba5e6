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
    // Both buffers have room for a ring at the finest detail from the start: grown in play, they
    // would allocate on the frame a larger shape first comes into view.
    private Vector2[] _scratch = new Vector2[4096];

    public static Color ToRaylib(EngineColor c) =>
        new(ToByte(c.R), ToByte(c.G), ToByte(c.B), ToByte(c.A));

    // Raylib sends a lone triangle as a quad with a corner repeated: four corners shaded and two
    // triangles set up for one drawn. Two triangles in a row that share their first and last corners
    // as a fan or a stroke's band makes them, (a, b, c) then (a, c, d), are exactly the quad (a, b, c, d)
    // the batch draws as those two: half the corners for the renderer and no empty triangle.
    private const int QuadsAChunk = 256;
    private Vector2[] _quads = new Vector2[4096];

    /// <summary>
    /// The size of what the frame draws into, in window pixels; quads wholly past one of its edges are
    /// not sent. Unbounded until the backend sets it.
    /// </summary>
    public Vector2 Window { get; set; } = new(float.PositiveInfinity, float.PositiveInfinity);

    /// <summary>Fills triangles given three points each, after mapping them through <paramref name="toWindow"/>.</summary>
    public void Triangles(ReadOnlySpan<Vector2> points, in Matrix3x2 toWindow, EngineColor color)
    {
        if (color.A <= 0f || points.Length < 3)
            return;
        var most = points.Length / 3 * 4;
        if (_quads.Length < most)
            _quads = new Vector2[Math.Max(most, _quads.Length * 2)];
        var corners = _quads.AsSpan(0, OnWindow(_quads.AsSpan(0, Quads(points, _quads)), toWindow, Window));
        if (corners.IsEmpty)
            return;
        var c = ToRaylib(color);
        for (var start = 0; start < corners.Length; start += 4 * QuadsAChunk)
        {
            var chunk = corners[start..Math.Min(corners.Length, start + 4 * QuadsAChunk)];
            // Room for the chunk is made before it begins, so the batch is never cut inside a quad.
            Rlgl.CheckRenderBatchLimit(chunk.Length);
            Rlgl.SetTexture(Rlgl.GetTextureIdDefault());
            Rlgl.Begin((int)DrawMode.Quads);
            Rlgl.Color4ub(c.R, c.G, c.B, c.A);
            Rlgl.TexCoord2f(0f, 0f);
            foreach (var w in chunk)
                Rlgl.Vertex2f(w.X, w.Y);
            Rlgl.End();
            Rlgl.SetTexture(0);
        }
    }

    /// <summary>
    /// The corners of the quads that draw these triangles in order, four a quad, as the batch cuts a quad
    /// (0, 1, 2) and (0, 2, 3); a triangle that pairs with neither neighbour goes alone as (a, b, b, c).
    /// </summary>
    internal static int Quads(ReadOnlySpan<Vector2> triangles, Span<Vector2> corners)
    {
        var count = triangles.Length - triangles.Length % 3;
        var n = 0;
        var i = 0;
        while (i < count)
        {
            var (a, b, c) = (triangles[i], triangles[i + 1], triangles[i + 2]);
            corners[n++] = a;
            if (i + 5 < count && triangles[i + 3] == a && triangles[i + 4] == c)
            {
                corners[n++] = b;
                corners[n++] = c;
                corners[n++] = triangles[i + 5];
                i += 6;
            }
            else
            {
                corners[n++] = b;
                corners[n++] = b;
                corners[n++] = c;
                i += 3;
            }
        }
        return n;
    }

    /// <summary>
    /// Maps the quads' corners to the window in place and keeps, in order, those that reach into it: a
    /// software renderer shades every corner sent, and a quarter of a round's lie wholly off screen
    /// (wide hills and islands in part in view). One past an edge covers no pixel, so the frame is the same.
    /// </summary>
    internal static int OnWindow(Span<Vector2> corners, in Matrix3x2 toWindow, Vector2 window)
    {
        var kept = 0;
        for (var q = 0; q + 4 <= corners.Length; q += 4)
        {
            var a = Vector2.Transform(corners[q], toWindow);
            var b = Vector2.Transform(corners[q + 1], toWindow);
            var c = Vector2.Transform(corners[q + 2], toWindow);
            var d = Vector2.Transform(corners[q + 3], toWindow);
            var min = Vector2.Min(Vector2.Min(a, b), Vector2.Min(c, d));
            var max = Vector2.Max(Vector2.Max(a, b), Vector2.Max(c, d));
            if (max.X < 0f || max.Y < 0f || min.X > window.X || min.Y > window.Y)
                continue;
            corners[kept++] = a;
            corners[kept++] = b;
            corners[kept++] = c;
            corners[kept++] = d;
        }
        return kept;
    }

    /// <summary>Fills triangles already in window pixels.</summary>
    public void Triangles(ReadOnlySpan<Vector2> windowPoints, EngineColor color) => Triangles(windowPoints, Matrix3x2.Identity, color);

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
