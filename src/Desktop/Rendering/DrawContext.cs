using System.Numerics;
using Korvane.Engine;

namespace Korvane.Desktop;

/// <summary>What a drawer needs to draw into the current camera's view; reused every frame.</summary>
public sealed class DrawContext
{
    internal DrawContext(Painter painter, TextureCache textures)
    {
        Painter = painter;
        Textures = textures;
    }

    public Runtime Runtime { get; internal set; } = null!;
    public Painter Painter { get; }
    public TextureCache Textures { get; }

    /// <summary>The camera being drawn; null for the passes drawn over the world.</summary>
    public Camera? Camera { get; internal set; }

    /// <summary>World units to window pixels for the current camera (y flipped to Raylib's down).</summary>
    public Matrix3x2 WorldToWindow { get; internal set; } = Matrix3x2.Identity;

    /// <summary>Window pixels per world unit for the current camera.</summary>
    public float PixelsPerUnit { get; internal set; } = 1f;

    public (Vector2 Min, Vector2 Max) ViewBounds { get; internal set; }

    /// <summary>Window size in pixels.</summary>
    public Vector2 WindowSize { get; internal set; }

    /// <summary>An object's world matrix as a 2D transform (rotation about z, scale, position).</summary>
    public static Matrix3x2 ToMatrix3x2(in Matrix4x4 m) => new(m.M11, m.M12, m.M21, m.M22, m.M41, m.M42);

    /// <summary>From an object's local space straight to window pixels.</summary>
    public Matrix3x2 LocalToWindow(Transform transform) => ToMatrix3x2(transform.LocalToWorld) * WorldToWindow;

    /// <summary>The view-to-window transform of a camera, for a window of the given size.</summary>
    public static Matrix3x2 CameraToWindow(Camera camera, Vector2 window, out float pixelsPerUnit)
    {
        var size = Math.Max(camera.OrthographicSize, 1e-4f);
        pixelsPerUnit = window.Y / (size * 2f);
        var centre = camera.Transform.Position2D;
        var left = centre.X - window.X / 2f / pixelsPerUnit;
        var bottom = centre.Y - size;
        return new Matrix3x2(pixelsPerUnit, 0f, 0f, -pixelsPerUnit, -left * pixelsPerUnit, window.Y + bottom * pixelsPerUnit);
    }
}
