using System.Numerics;

namespace Korvane.Engine;

public enum ShapeKind { Rect, RoundedRect, Circle, Ellipse, Polygon, Line }

/// <summary>
/// One vector shape of a sprite, in sprite units (world units at scale 1), relative to the pivot.
/// Rect / rounded rect / ellipse use Center and Size; circle uses Center and Radius; polygon and line use Points.
/// </summary>
public sealed class SpriteShape
{
    [Data] public ShapeKind Kind;
    [Data] public Vector2 Center;
    [Data] public Vector2 Size;
    [Data] public float Radius;
    [Data] public float Corner;
    [Data] public float Rotation;
    [Data] public List<Vector2> Points = [];
    [Data] public Color Fill = Color.White;
    [Data] public Color Outline = Color.Clear;
    [Data] public float OutlineWidth;
    [Data] public float LineWidth = 0.06f;

    // What the window's drawing keeps for this shape (its meshes): found without a table's look-up or entry. Not content.
    internal object? DrawnForm;
}

/// <summary>A picture: vector shapes with a size and pivot, or a PNG that stands in for them.</summary>
public sealed class Sprite : Asset
{
    /// <summary>Size in world units.</summary>
    [Data] public Vector2 Size = Vector2.One;

    /// <summary>Pivot in 0..1 of the size (0.5, 0.5 is the centre).</summary>
    [Data] public Vector2 Pivot = new(0.5f, 0.5f);

    [Data] public List<SpriteShape> Shapes = [];

    /// <summary>A PNG (path under the assets folder) drawn over the size instead of the shapes.</summary>
    [Data] public string Image = "";

    /// <summary>Pixels per world unit for interface use (native size).</summary>
    [Data] public float PixelsPerUnit = 100f;

    /// <summary>Nine-slice borders in world units (left, bottom, right, top) for sliced drawing.</summary>
    [Data] public Vector4 Border;

    /// <summary>A picture made at run time (a downloaded image), drawn over the size instead of the shapes.</summary>
    public RenderTexture? Texture { get; private set; }

    /// <summary>Whether a picture (a PNG of the assets or one made at run time) stands in for the shapes.</summary>
    public bool HasPicture => Texture is not null || !string.IsNullOrEmpty(Image);

    /// <summary>A sprite of a whole picture, its pivot at the centre.</summary>
    public static Sprite FromTexture(RenderTexture texture, float pixelsPerUnit = 100f) => new()
    {
        Texture = texture,
        PixelsPerUnit = pixelsPerUnit,
        Size = new Vector2(texture.Width, texture.Height) / pixelsPerUnit,
        Pivot = new Vector2(0.5f, 0.5f),
    };

    /// <summary>Bounds relative to the object's origin at scale 1.</summary>
    public (Vector2 Min, Vector2 Max) LocalBounds => (-Pivot * Size, (Vector2.One - Pivot) * Size);
}
