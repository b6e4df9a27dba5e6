using System.Numerics;

namespace Korvane.Engine;

/// <summary>
/// Text in the world (damage numbers, signs), <see cref="FontSize"/> world units tall, centred on its
/// object by default, wrapped at <see cref="MaxWidth"/> when set, with an optional dark outline.
/// </summary>
public sealed class WorldText : Renderer, IAnimatedColor
{
    [Data] public string Text = "";
    [Data] public float FontSize = 0.5f;
    [Data] public Color Color = Color.White;
    [Data] public TextAlignment Alignment = TextAlignment.Center;
    [Data] public float MaxWidth;
    [Data] public Color OutlineColor = Color.Clear;

    /// <summary>Outline thickness as a part of the font size.</summary>
    [Data] public float OutlineWidth = 0.08f;

    private readonly TextLayout _layout = new();
    private string? _laidText;
    private float _laidSize;
    private float _laidWidth;
    private TextAlignment _laidAlignment;
    private IFontMetrics? _laidMetrics;

    public Color AnimatedColor
    {
        get => Color;
        set => Color = value;
    }

    /// <summary>The text laid out with the runtime's font metrics (redone only when something changed).</summary>
    public TextLayout Layout
    {
        get
        {
            var metrics = Runtime?.GetSystem<TextSystem>()?.Metrics ?? FallbackMetrics;
            if (!ReferenceEquals(_laidText, Text) || _laidSize != FontSize || _laidWidth != MaxWidth || _laidAlignment != Alignment || !ReferenceEquals(_laidMetrics, metrics))
            {
                metrics.Require(Text);
                _layout.Build(Text, FontSize, metrics, MaxWidth, Alignment);
                (_laidText, _laidSize, _laidWidth, _laidAlignment, _laidMetrics) = (Text, FontSize, MaxWidth, Alignment, metrics);
            }
            return _layout;
        }
    }

    /// <summary>Top-left of the laid-out block relative to the object, so the block is centred on it.</summary>
    public Vector2 BlockOrigin
    {
        get
        {
            var layout = Layout;
            var width = MaxWidth > 0 ? MaxWidth : layout.Width;
            return new Vector2(-width / 2f, layout.Height / 2f);
        }
    }

    public override (Vector2 Min, Vector2 Max) WorldBounds
    {
        get
        {
            var layout = Layout;
            var origin = BlockOrigin;
            var width = MaxWidth > 0 ? MaxWidth : layout.Width;
            return TransformBounds(Transform, new Vector2(origin.X, origin.Y - layout.Height), new Vector2(origin.X + width, origin.Y));
        }
    }

    private static readonly FixedFontMetrics FallbackMetrics = new();
}
