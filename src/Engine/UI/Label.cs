namespace Korvane.Engine;

/// <summary>
/// Interface text: font size, colour, alignment, wrapping, best fit (the largest size between the
/// bounds that fits the rectangle), right-to-left lines, and the tags of <see cref="RichText"/>
/// (colour, bold, inline sprites). Texts with placeholders ("{0} / {1}") are formatted by their
/// owner; the label shows what it is given. The layout is redone only when an input changes.
/// </summary>
public sealed class Label : Graphic, ILayoutSource
{
    [Data] private string _text = "";
    [Data] public float FontSize = 36f;
    [Data] public TextAnchor Alignment;
    [Data] public bool Wrapping = true;
    [Data] public bool BestFit;
    [Data] public float BestFitMinSize = 10f;
    [Data] public float BestFitMaxSize = 40f;
    [Data] public bool RightToLeft;
    [Data] public float LineSpacing = 1f;
    [Data] public InlineSpriteSet? InlineSprites;

    private readonly List<RichText.Item> _items = [];
    private readonly List<LabelRun> _runs = [];
    private readonly TextLayout _layout = new();
    private string? _parsedText;
    private InlineSpriteSet? _parsedSprites;
    private (float FontSize, bool Wrap, bool BestFit, float Min, float Max, UIRect Rect, TextAnchor Alignment, bool Rtl, float Spacing, Color Color, ITextMeasurer? Measurer) _laidOut;
    private float _shownFontSize;

    public Label()
    {
        RaycastTarget = false;
    }

    public string Text
    {
        get => _text;
        set => _text = value ?? "";
    }

    /// <summary>The font size used at the last layout (differs from <see cref="FontSize"/> with best fit).</summary>
    public float ShownFontSize
    {
        get
        {
            Refresh();
            return _shownFontSize;
        }
    }

    /// <summary>The laid-out runs, in the label's local space.</summary>
    public IReadOnlyList<LabelRun> Runs
    {
        get
        {
            Refresh();
            return _runs;
        }
    }

    /// <summary>Size of the laid-out text block.</summary>
    public System.Numerics.Vector2 TextSize
    {
        get
        {
            Refresh();
            return new System.Numerics.Vector2(_layout.Width, _layout.Height);
        }
    }

    private ITextMeasurer Measurer =>
        (Runtime ?? Runtime.Current)?.GetSystem<InterfaceSystem>()?.TextMeasurer ?? FixedTextMeasurer.Instance;

    /// <summary>Lays the text out again if anything it depends on changed.</summary>
    public void Refresh()
    {
        var measurer = Measurer;
        var sprites = InlineSprites ?? (Runtime ?? Runtime.Current)?.GetSystem<InterfaceSystem>()?.DefaultInlineSprites;
        var parsedChanged = !string.Equals(_parsedText, _text, StringComparison.Ordinal) || !ReferenceEquals(_parsedSprites, sprites);
        if (parsedChanged)
        {
            RichText.Parse(_text, sprites, _items);
            _parsedText = _text;
            _parsedSprites = sprites;
        }
        var rect = RectTransform.Rect;
        var key = (FontSize, Wrapping, BestFit, BestFitMinSize, BestFitMaxSize, rect, Alignment, RightToLeft, LineSpacing, Color, measurer);
        if (!parsedChanged && key == _laidOut)
            return;
        _laidOut = key;
        _shownFontSize = BestFit ? FitSize(measurer, rect) : FontSize;
        _layout.Measure(_items, measurer, _shownFontSize, Wrapping, rect.Width, LineSpacing);
        _layout.BuildRuns(_items, measurer, _shownFontSize, LineSpacing, rect, Alignment, RightToLeft, Color, _runs);
    }

    private float FitSize(ITextMeasurer measurer, UIRect rect)
    {
        var low = (int)MathF.Ceiling(MathF.Max(1f, BestFitMinSize));
        var high = (int)MathF.Floor(MathF.Max(low, BestFitMaxSize));
        var best = low;
        while (low <= high)
        {
            var mid = (low + high) / 2;
            _layout.Measure(_items, measurer, mid, Wrapping, rect.Width, LineSpacing);
            if (_layout.Height <= rect.Height + 0.01f && _layout.Width <= rect.Width + 0.01f)
            {
                best = mid;
                low = mid + 1;
            }
            else
            {
                high = mid - 1;
            }
        }
        return best;
    }

    void ILayoutSource.CalculateLayout(int axis, out float min, out float preferred, out float flexible)
    {
        min = 0f;
        flexible = 0f;
        Refresh();
        var measurer = Measurer;
        var size = BestFit ? BestFitMinSize : FontSize;
        if (axis == 0)
            _layout.Measure(_items, measurer, size, false, 0f, LineSpacing);
        else
            _layout.Measure(_items, measurer, size, Wrapping, RectTransform.Size.X, LineSpacing);
        preferred = axis == 0 ? _layout.Width : _layout.Height;
        // The measure above replaced the shown layout; lay it out again on the next read.
        _laidOut = default;
    }
}
