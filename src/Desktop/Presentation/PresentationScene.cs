/*
 * Registers a scene builder that puts the whole page together in code, loading only the sky and
 * flash materials and the flash animation from assets. Small helpers make the sprites and texts,
 * and the builder sets up the particle systems, trail and line itself. Its last step hands the
 * blobs, the burst and the comet to a PresentationDriver, which flashes, fires and moves them by
 * frame count; the fountain needs no driver.
 */
using System.Numerics;
using Korvane.Engine;

namespace Korvane.Desktop;

/// <summary>
/// A test page for the presentation layer (not part of the game): an evening sky with stars, sprites
/// that flash in turn, particle bursts and a fountain, a trail circling, a line and world text in
/// four scripts. Open it with --scene PresentationTest.
/// </summary>
public static class PresentationScene
{
    public const string Name = "PresentationTest";

    private static readonly Color Ink = Color.FromHex("#2B1B10");

    /// <summary>
    /// Only hands over the builder: no object is made until the registered callback runs.
    /// </summary>
    public static void Register(Runtime runtime) => runtime.Scenes.Register(Name, scene => Build(runtime));

    private static void Build(Runtime runtime)
    {
        var camera = new SceneObject("Camera");
        camera.Transform.Position = new Vector3(0f, 0f, -10f);
        camera.AddComponent<Camera>().OrthographicSize = 5f;

        // Sorting orders set the stacking, back to front: sky -100, ground -10, wave 4, trail 5,
        // comet head 6, blobs 10, fountain 15, burst 20, texts 30. A new item needs a number that
        // fits between these.
        var sky = Sprite("Sky", Vector3.Zero, Rect(new Vector2(24f, 10f), Color.White, outline: false), -100);
        // The colours and values below are set on a new material made from the loaded one, so the
        // page's sky settings aren't made on the asset object itself.
        sky.Material = new Material(runtime.Assets.Load<Material>("Sprites/Materials/Sky"));
        sky.Material.SetColor(Shaders.TargetColor, Color.FromHex("#1B1F3B"));
        sky.Material.SetColor(Shaders.BaseColor, Color.FromHex("#FF9F6B"));
        sky.Material.SetColor(Shaders.StarsColor, Color.FromHex("#FFFFFFD0"));
        sky.Material.SetFloat(Shaders.GradientOffset, -0.15f);
        sky.Material.SetVector(Shaders.StarsSpeed, new Vector4(0.01f, 0f, 0f, 0f));

        Sprite("Ground", new Vector3(0f, -4.4f, 0f), Rect(new Vector2(24f, 1.6f), Color.FromHex("#6BCB3B"), outline: true), -10);

        var flash = runtime.Assets.Load<Material>("Sprites/Materials/Flash");
        var flashController = runtime.Assets.Load<AnimatorController>("Animations/Flash");
        var blobs = new Animator[3];
        for (var i = 0; i < blobs.Length; i++)
        {
            // The blobs stand at x -6, -3.8 and -1.6, in red, green and blue; any index past 1
            // takes the last colour, so a longer array would repeat blue.
            var blob = Sprite($"Blob{i}", new Vector3(-6f + i * 2.2f, -2.9f, 0f), Blob(Color.FromHex(i switch { 0 => "#E84A5F", 1 => "#4CB944", _ => "#3FA7FF" })), 10);
            // All three hold the same material object, unlike the sky, so a value set on it here
            // would reach every blob.
            blob.Material = flash;
            var animator = blob.SceneObject.AddComponent<Animator>();
            animator.Controller = flashController;
            // Comes after the controller is assigned, so the animator binds with it in place.
            animator.Rebind();
            blobs[i] = animator;
        }

        var burst = new SceneObject("Burst").AddComponent<ParticleSystem>();
        // Nothing is emitted on waking: the driver emits 60 particles every 30 frames. At 60
        // frames a second that is a burst each half second, living 1.1 seconds at most, so up to
        // three overlap: 180 particles, within the limit of 300.
        burst.PlayOnAwake = false;
        burst.MaxParticles = 300;
        burst.StartLifetime = new ParticleCurve(0.6f, 1.1f);
        burst.StartSpeed = new ParticleCurve(2.5f, 6f);
        burst.StartSize = new ParticleCurve(0.12f, 0.3f);
        burst.StartColor = new ParticleColor(Color.FromHex("#FFD23F"), Color.FromHex("#FF7A1A"));
        burst.GravityModifier = 0.6f;
        burst.Shape.Spread = 360f;
        // The driver moves this object to another of three places before each burst; in world
        // space the particles already in flight stay on their own paths instead of jumping along
        // with it.
        burst.SimulationSpace = SimulationSpace.World;
        burst.ColorOverLifetime.Enabled = true;
        burst.SizeOverLifetime.Enabled = true;
        burst.Look = ParticleLook.Circle;
        burst.SortingOrder = 20;

        var fountain = new SceneObject("Fountain");
        fountain.Transform.Position = new Vector3(6.2f, -3.6f, 0f);
        var spray = fountain.AddComponent<ParticleSystem>();
        // At 40 a second, each living 1.2 seconds, about 48 particles are in the air once the
        // fountain has settled.
        spray.Emission.RateOverTime = 40f;
        spray.StartLifetime = new ParticleCurve(1.2f);
        spray.StartSpeed = new ParticleCurve(4f, 6f);
        spray.StartSize = new ParticleCurve(0.15f);
        spray.StartColor = new ParticleColor(new Gradient(Color.FromHex("#9BFFDF"), Color.FromHex("#B388FF")));
        spray.GravityModifier = 0.5f;
        spray.Shape.Spread = 30f;
        spray.SimulationSpace = SimulationSpace.World;
        spray.ColorOverLifetime.Enabled = true;
        spray.SortingOrder = 15;

        var comet = new SceneObject("Comet");
        // Trail and head sit on one object, so the driver's moves carry both. It turns 0.06
        // radians a frame, a full lap in about 105 frames.
        var trail = comet.AddComponent<TrailRenderer>();
        trail.Time = 0.7f;
        trail.StartWidth = 0.4f;
        trail.MinVertexDistance = 0.05f;
        // The last two hex digits are the alpha, so the trail's colour runs out to fully
        // transparent.
        trail.ColorGradient = new Gradient(Color.FromHex("#FFFFFF"), Color.FromHex("#3FA7FF00"));
        trail.SortingOrder = 5;
        var head = comet.AddComponent<SpriteRenderer>();
        head.Sprite = Ball(0.25f, Color.White);
        head.SortingOrder = 6;

        var line = new SceneObject("Wave").AddComponent<LineRenderer>();
        line.StartWidth = 0.08f;
        line.EndWidth = 0.2f;
        line.ColorGradient = new Gradient(Color.FromHex("#FFB800"), Color.FromHex("#E84A5F"));
        // The inclusive bound gives 41 points, from x -8 to 8; the sine reaches 20 radians, a
        // little over three waves, with y staying between -0.95 and -0.25.
        for (var i = 0; i <= 40; i++)
            line.Positions.Add(new Vector3(-8f + i * 0.4f, -0.6f + 0.35f * MathF.Sin(i * 0.5f), 0f));
        line.SortingOrder = 4;

        // Between them the texts need glyphs from four scripts, and the Arabic also needs
        // right-to-left order and joined letters.
        Text("Latin", new Vector3(-4.2f, 3.6f, 0f), "Hello, world!", 0.8f);
        Text("Cyrillic", new Vector3(-4.2f, 2.4f, 0f), "Привет, мир!", 0.8f);
        Text("Arabic", new Vector3(3.8f, 3.6f, 0f), "مرحبا بالعالم", 0.7f);
        Text("Chinese", new Vector3(3.8f, 2.4f, 0f), "你好，世界", 0.7f);

        // Made last, since it takes references to objects built above. Without them its frame step
        // skips the flashes, the bursts and the circling.
        var driver = new SceneObject("Driver").AddComponent<PresentationDriver>();
        driver.Blobs = blobs;
        driver.Burst = burst;
        driver.Comet = comet.Transform;
    }

    /// <summary>
    /// Returns the renderer so that a caller can go on to give it a material, as the sky and blobs
    /// do.
    /// </summary>
    private static SpriteRenderer Sprite(string name, Vector3 position, Sprite sprite, int order)
    {
        var o = new SceneObject(name);
        o.Transform.Position = position;
        var r = o.AddComponent<SpriteRenderer>();
        r.Sprite = sprite;
        r.SortingOrder = order;
        return r;
    }

    /// <summary>
    /// The given position belongs to the text's own object, and order 30 keeps it above everything
    /// else here.
    /// </summary>
    private static void Text(string name, Vector3 position, string text, float size)
    {
        var o = new SceneObject(name);
        o.Transform.Position = position;
        var t = o.AddComponent<WorldText>();
        t.Text = text;
        t.FontSize = size;
        t.OutlineColor = Ink;
        t.SortingOrder = 30;
    }

    /// <summary>
    /// Without an outline both its colour is clear and its width zero.
    /// </summary>
    private static Sprite Rect(Vector2 size, Color fill, bool outline) => new()
    {
        Size = size,
        Shapes = [new SpriteShape { Kind = ShapeKind.Rect, Size = size, Fill = fill, Outline = outline ? Ink : Color.Clear, OutlineWidth = outline ? 0.06f : 0f }],
    };

    /// <summary>
    /// The one-number vector fills both sides with the diameter: radius 0.25 gives a sprite 0.5 by
    /// 0.5.
    /// </summary>
    private static Sprite Ball(float radius, Color fill) => new()
    {
        Size = new Vector2(radius * 2f),
        Shapes = [new SpriteShape { Kind = ShapeKind.Circle, Radius = radius, Fill = fill, Outline = Ink, OutlineWidth = 0.05f }],
    };

    /// <summary>A round monster with big eyes.</summary>
    private static Sprite Blob(Color body) => new()
    {
        Size = new Vector2(1.6f, 1.4f),
        Shapes =
        [
            new SpriteShape { Kind = ShapeKind.Ellipse, Size = new Vector2(1.6f, 1.3f), Fill = body, Outline = Ink, OutlineWidth = 0.06f },
            new SpriteShape { Kind = ShapeKind.Ellipse, Center = new Vector2(0f, -0.3f), Size = new Vector2(1.2f, 0.5f), Fill = body.Darker(0.15f) },
            new SpriteShape { Kind = ShapeKind.Ellipse, Center = new Vector2(-0.3f, 0.15f), Size = new Vector2(0.38f, 0.48f), Fill = Color.White, Outline = Ink, OutlineWidth = 0.04f },
            new SpriteShape { Kind = ShapeKind.Ellipse, Center = new Vector2(0.3f, 0.15f), Size = new Vector2(0.38f, 0.48f), Fill = Color.White, Outline = Ink, OutlineWidth = 0.04f },
            new SpriteShape { Kind = ShapeKind.Circle, Center = new Vector2(-0.26f, 0.1f), Radius = 0.1f, Fill = Ink },
            new SpriteShape { Kind = ShapeKind.Circle, Center = new Vector2(0.34f, 0.1f), Radius = 0.1f, Fill = Ink },
        ],
    };
}
