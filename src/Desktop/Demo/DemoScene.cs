/*
 * Registers a small scene drawn entirely from vector shapes, with no asset files. Build places the
 * camera and then passes positions, sprites and sorting orders to Add; the sprites come from one
 * method per picture, which combine shapes through Make, Circle and Shape. Shapes are listed from
 * back to front, in coordinates relative to the sprite's origin. Only the hero moves: its Bounce
 * component remembers the starting position and derives each frame's pose from the runtime's
 * clock.
 */
using System.Numerics;
using Korvane.Engine;

namespace Korvane.Desktop;

/// <summary>
/// A stand-in start scene built in code, shown until the game's launcher scene exists: a sky, a few
/// islands and a bouncing round hero, enough to see the window, the camera and the drawing work.
/// Temporary: delete this file once the launcher scene loads.
/// </summary>
public static class DemoScene
{
    public const string Name = "Demo";

    private const float Outline = 0.06f;
    private static readonly Color Ink = Color.FromHex("#2B1B10");
    private static readonly Color Grass = Color.FromHex("#6BCB3B");
    private static readonly Color Earth = Color.FromHex("#9A6B3F");

    public static void Register(Runtime runtime) => runtime.Scenes.Register(Name, Build);

    private static void Build(Scene scene)
    {
        var camera = new SceneObject("Main Camera");
        camera.Transform.Position = new Vector3(0f, 0.5f, -10f);
        var cam = camera.AddComponent<Camera>();
        cam.OrthographicSize = 5f;
        cam.Background = Color.FromHex("#BDE8FF");

        // The sky shares the camera's height of 0.5, which centres it in the view. Its three bands
        // share the bottom edge at -6 and reach up to 6, -1 and -3.5, so their order in the list
        // matters: the tallest one last would hide the others.
        Add("Sky", new Vector3(0f, 0.5f, 10f), Sky(), -20);
        Add("Cloud", new Vector3(-5.5f, 3.6f, 5f), Cloud(), -10);
        Add("Cloud", new Vector3(4.8f, 2.8f, 5f), Cloud(), -10).Transform.LocalScale = new Vector3(0.7f, 0.7f, 1f);
        Add("Island", new Vector3(-5.5f, -2f, 0f), Island(5f), 0);
        Add("Island", new Vector3(0.8f, -0.8f, 0f), Island(3.4f), 0);
        Add("Island", new Vector3(6.4f, -2.6f, 0f), Island(4.2f), 0);
        Add("Coin", new Vector3(0.8f, 1.6f, 0f), Coin(), 5);
        // The grass cap reaches 0.08 above an island's origin, so on the island at -2 its top is
        // at -1.92; feet at -1.9 stand just on it. Moving that island means moving the hero too.
        var hero = Add("Hero", new Vector3(-5.2f, -1.9f, 0f), Hero(), 10);
        hero.AddComponent<Bounce>();
    }

    private static SceneObject Add(string name, Vector3 position, Sprite sprite, int order)
    {
        var o = new SceneObject(name);
        o.Transform.Position = position;
        var r = o.AddComponent<SpriteRenderer>();
        r.Sprite = sprite;
        r.SortingOrder = order;
        return o;
    }

    /// <summary>Flat bands lightening towards the horizon (the real sky is a gradient material).</summary>
    private static Sprite Sky() => Make(new Vector2(40f, 12f),
        Shape(ShapeKind.Rect, Vector2.Zero, new Vector2(40f, 12f), Color.FromHex("#4FB3FF"), outline: false),
        Shape(ShapeKind.Rect, new Vector2(0f, -3.5f), new Vector2(40f, 5f), Color.FromHex("#7CC7FF"), outline: false),
        Shape(ShapeKind.Rect, new Vector2(0f, -4.75f), new Vector2(40f, 2.5f), Color.FromHex("#A4D9FF"), outline: false));

    /// <summary>
    /// The rounded bar spans -0.6 to -0.1 and fills the notches between the circles, giving a
    /// nearly flat bottom. Outlines are off because they would show where the white shapes overlap.
    /// </summary>
    private static Sprite Cloud() => Make(new Vector2(3f, 1.4f),
        Circle(new Vector2(-0.8f, -0.1f), 0.55f, Color.White, outline: false),
        Circle(new Vector2(0.1f, 0.15f), 0.75f, Color.White, outline: false),
        Circle(new Vector2(0.95f, -0.1f), 0.5f, Color.White, outline: false),
        Shape(ShapeKind.RoundedRect, new Vector2(0.05f, -0.35f), new Vector2(2.6f, 0.5f), Color.White, outline: false, corner: 0.25f));

    /// <summary>A grass cap over an earth body with a darker, jagged underside; the origin is the top middle.</summary>
    private static Sprite Island(float width)
    {
        // Half the width: x positions scale with it while heights stay fixed, so a wider island is
        // no thicker. At width 5, the point at 0.7 of it lies at x = 1.75.
        var w = width / 2f;
        var underside = new SpriteShape
        {
            Kind = ShapeKind.Polygon,
            Points = [new(-w, -0.55f), new(w, -0.55f), new(w * 0.7f, -1.3f), new(w * 0.3f, -1.1f), new(0f, -1.9f), new(-w * 0.35f, -1.2f), new(-w * 0.75f, -1.4f)],
            Fill = Earth.Darker(0.18f),
            Outline = Ink,
            OutlineWidth = Outline,
        };
        // A pivot at 0.9 of the 2.1 height leaves 1.89 below the origin, about the depth of the
        // lowest point at -1.9.
        return Make(new Vector2(width + 0.2f, 2.1f), new Vector2(0.5f, 0.9f),
            underside,
            Shape(ShapeKind.RoundedRect, new Vector2(0f, -0.45f), new Vector2(width, 0.8f), Earth, corner: 0.25f),
            Shape(ShapeKind.Rect, new Vector2(0f, -0.68f), new Vector2(width - 0.3f, 0.28f), Earth.Darker(0.12f), outline: false),
            Shape(ShapeKind.RoundedRect, new Vector2(0f, -0.1f), new Vector2(width + 0.16f, 0.36f), Grass, corner: 0.18f),
            Tuft(new Vector2(-w * 0.5f, 0.07f)),
            Tuft(new Vector2(w * 0.6f, 0.07f)),
            Shape(ShapeKind.Ellipse, new Vector2(w * 0.2f, 0.15f), new Vector2(0.5f, 0.3f), Color.FromHex("#A7A9AC")));
    }

    /// <summary>
    /// The offsets start from the middle of the tuft's base, and its three tips rise 0.28, 0.34 and
    /// 0.24 above it.
    /// </summary>
    private static SpriteShape Tuft(Vector2 at) => new()
    {
        Kind = ShapeKind.Polygon,
        Points = [at + new Vector2(-0.2f, 0f), at + new Vector2(-0.12f, 0.28f), at + new Vector2(-0.04f, 0.06f), at + new Vector2(0.05f, 0.34f), at + new Vector2(0.12f, 0.05f), at + new Vector2(0.22f, 0.24f), at + new Vector2(0.24f, 0f)],
        Fill = Grass.Darker(0.12f),
        Outline = Ink,
        OutlineWidth = Outline,
    };

    private static Sprite Coin() => Make(new Vector2(0.6f, 0.6f),
        Circle(Vector2.Zero, 0.28f, Color.FromHex("#FFD23F")),
        Shape(ShapeKind.RoundedRect, Vector2.Zero, new Vector2(0.1f, 0.3f), Color.FromHex("#E0A800"), outline: false, corner: 0.05f));

    /// <summary>A chunky round hero with big eyes; the origin is its feet.</summary>
    private static Sprite Hero()
    {
        var body = Color.FromHex("#E84A5F");
        // The body's centre height equals its radius, so it touches y = 0, the origin. Scaling
        // therefore squashes the hero towards its feet instead of lifting them off the ground.
        return Make(new Vector2(1f, 1f), new Vector2(0.5f, 0f),
            Circle(new Vector2(0f, 0.45f), 0.45f, body),
            Shape(ShapeKind.Ellipse, new Vector2(0f, 0.22f), new Vector2(0.7f, 0.3f), body.Darker(0.14f), outline: false),
            Shape(ShapeKind.Ellipse, new Vector2(-0.2f, 0.68f), new Vector2(0.16f, 0.1f), Color.FromHex("#FF8A99"), outline: false, rotation: 30f),
            Shape(ShapeKind.Ellipse, new Vector2(0.05f, 0.55f), new Vector2(0.2f, 0.28f), Color.White),
            Shape(ShapeKind.Ellipse, new Vector2(0.28f, 0.55f), new Vector2(0.2f, 0.28f), Color.White),
            Circle(new Vector2(0.09f, 0.53f), 0.05f, Ink, outline: false),
            Circle(new Vector2(0.32f, 0.53f), 0.05f, Ink, outline: false),
            new SpriteShape { Kind = ShapeKind.Line, Points = [new(0.05f, 0.33f), new(0.18f, 0.29f), new(0.3f, 0.34f)], Fill = Ink, LineWidth = 0.045f });
    }

    private static Sprite Make(Vector2 size, params SpriteShape[] shapes) => Make(size, new Vector2(0.5f, 0.5f), shapes);

    private static Sprite Make(Vector2 size, Vector2 pivot, params SpriteShape[] shapes) =>
        new() { Name = "demo", Size = size, Pivot = pivot, Shapes = [.. shapes] };

    /// <summary>
    /// Without an outline both the colour is cleared and the width is zero; Shape keeps the same
    /// rule.
    /// </summary>
    private static SpriteShape Circle(Vector2 centre, float radius, Color fill, bool outline = true) => new()
    {
        Kind = ShapeKind.Circle,
        Center = centre,
        Radius = radius,
        Fill = fill,
        Outline = outline ? Ink : Color.Clear,
        OutlineWidth = outline ? Outline : 0f,
    };

    private static SpriteShape Shape(ShapeKind kind, Vector2 centre, Vector2 size, Color fill, bool outline = true, float corner = 0f, float rotation = 0f) => new()
    {
        Kind = kind,
        Center = centre,
        Size = size,
        Corner = corner,
        Rotation = rotation,
        Fill = fill,
        Outline = outline ? Ink : Color.Clear,
        OutlineWidth = outline ? Outline : 0f,
    };

    /// <summary>Hops in place with a squash on landing, so a running frame loop is plain to see.</summary>
    private sealed class Bounce : Behaviour
    {
        private Vector3 _base;

        /// <summary>
        /// Taken once, after Build has placed the object. Hops are added to this fixed position, so
        /// they don't accumulate from frame to frame.
        /// </summary>
        protected internal override void OnFirstFrame() => _base = Transform.LocalPosition;

        protected internal override void OnFrame()
        {
            // Progress through the current hop, from 0 up to but not including 1; at 1.6 hops a
            // second, one lasts 0.625 seconds of clock time.
            var t = (float)(Runtime!.Clock.Time * 1.6 % 1.0);
            // A parabola that is 0 at both ends and 1 at t = 0.5, so the hero peaks 1.4 units
            // above its base.
            var height = 4f * t * (1f - t);
            Transform.LocalPosition = _base + new Vector3(0f, height * 1.4f, 0f);
            // Works on the 0 to 1 height, not on units, and applies just after take-off as well as
            // before landing. At height 0 the scale is 0.85 tall and 1.15 wide; at 0.15 it is back
            // to 1, so the shape doesn't jump.
            var squash = height < 0.15f ? 1f - (0.15f - height) : 1f;
            Transform.LocalScale = new Vector3(2f - squash, squash, 1f);
        }
    }
}
