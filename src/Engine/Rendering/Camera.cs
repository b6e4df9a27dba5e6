/*
 * Converts between screen pixels and world units for an orthographic view, and registers the
 * camera with the rendering system for as long as it is in play. The view size follows from
 * OrthographicSize and the screen's aspect, and the bounds and both conversions build on it, so
 * they agree with each other. Only the transform's position is read here, so rotation and scale
 * change none of these results.
 */
using System.Numerics;

namespace Korvane.Engine;

/// <summary>An orthographic camera: half the view height in world units, centred on its position.</summary>
public sealed class Camera : Behaviour
{
    [Data] public float OrthographicSize = 5f;
    [Data] public Color Background = Color.Black;
    [Data] public bool ClearBackground = true;
    [Data] public int Depth;

    /// <summary>Layers this camera draws (bit per layer).</summary>
    [Data] public int CullingMask = -1;

    public static Camera? Main => Runtime.Current?.GetSystem<RenderingSystem>()?.MainCamera;

    public Vector2 ScreenSize => Runtime?.ScreenSize ?? new Vector2(1280, 720);
    /// <summary>
    /// A height of zero or less gives a square aspect instead of a division by zero.
    /// </summary>
    public float Aspect => ScreenSize.Y <= 0 ? 1f : ScreenSize.X / ScreenSize.Y;
    public Vector2 ViewSize => new(OrthographicSize * 2f * Aspect, OrthographicSize * 2f);

    public (Vector2 Min, Vector2 Max) ViewBounds
    {
        get
        {
            var c = Transform.Position2D;
            var half = ViewSize / 2f;
            return (c - half, c + half);
        }
    }

    /// <summary>Pixels (y up, origin bottom-left) to world.</summary>
    public Vector3 ScreenToWorldPoint(Vector2 screen)
    {
        // At 1280x720 with size 5 and the camera at the origin, half is about (8.89, 5), so pixel
        // (1280, 360) becomes about (8.89, 0).
        var size = ScreenSize;
        var half = ViewSize / 2f;
        var c = Transform.Position;
        return new Vector3(c.X - half.X + screen.X / size.X * half.X * 2f, c.Y - half.Y + screen.Y / size.Y * half.Y * 2f, 0f);
    }

    /// <summary>World to pixels (y up, origin bottom-left).</summary>
    public Vector2 WorldToScreenPoint(Vector3 world)
    {
        var size = ScreenSize;
        var half = ViewSize / 2f;
        var c = Transform.Position;
        return new Vector2((world.X - (c.X - half.X)) / (half.X * 2f) * size.X, (world.Y - (c.Y - half.Y)) / (half.Y * 2f) * size.Y);
    }

    internal override void EnterPlay(Runtime runtime) => runtime.GetSystem<RenderingSystem>()?.AddCamera(this);

    internal override void ExitPlay(Runtime runtime) => runtime.GetSystem<RenderingSystem>()?.RemoveCamera(this);
}
