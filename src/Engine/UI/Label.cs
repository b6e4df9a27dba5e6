namespace Korvane.Engine;

/// <summary>
/// Interface text: font size, colour, alignment, wrapping, best fit (the largest size between the
/// bounds that fits the rectangle), right-to-left lines, and the tags of <see cref="RichText"/>
/// (colour, bold, inline sprites). Texts with placeholders ("{0} / {1}") are formatted by their
/// owner; the label shows what it is given. The layout is redone only when an input changes.
/// A text that changes often (a counter, a countdown) can be written in place with
/// <see cref="SetText"/>: the label keeps the characters, and a string is made only if one is read.
/// </summary>
public sealed class Label : Graphic, ILayoutSource, ICloneHook
{
    [Data] private string _text = "";
    [Data("FontSize")] private float _fontSize = 36f;
    public float FontSize { get => _fontSize; set => SetLayoutInput(ref _fontSize, value, true); }
    [Data] public TextAnchor Alignment;
    [Data("Wrapping")] private bool _wrapping = true;
    public bool Wrapping { get => _wrapping; set => SetLayoutInput(ref _wrapping, value, true); }
    [Data("BestFit")] private bool _bestFit;
    public bool BestFit { get => _bestFit; set => SetLayoutInput(ref _bestFit, value, true); }
    [Data("BestFitMinSize")] private float _bestFitMinSize = 10f;
    public float BestFitMinSize { get => _bestFitMinSize; set => SetLayoutInput(ref _bestFitMinSize, value, true); }
    [Data] public float BestFitMaxSize = 40f;
    [Data("RightToLeft")] private bool _rightToLeft;
    public bool RightToLeft { get => _rightToLeft; set => SetLayoutInput(ref _rightToLeft, value, true); }
    [Data("InlineSprites")] private InlineSpriteSet? _inlineSprites;
    public InlineSpriteSet? InlineSprites { get => _inlineSprites; set => SetLayoutInput(ref _inlineSprites, value, true); }
    /// <summary>A ring of this width (in the label's units) behind the text, so it reads over any background; 0 draws none.</summary>
    [Data] public float OutlineWidth;
    [Data] public Color OutlineColor = new(0.23f, 0.14f, 0.06f, 1f);

    private readonly LabelRuns _runs = new();
    private readonly LabelLayout _layout = new();
    private (float FontSize, bool Wrap, bool BestFit, float Min, float Max, UIRect Rect, TextAnchor Alignment, bool Rtl, Color Color, IFontMetrics? Metrics) _laidOut;
    private float _shownFontSize;

    public Label()
    {
        RaycastTarget = false;
    }

    public string Text
    {
        get => ReferenceEquals(_text, Written) ? _text = new string(_written, 0, _writtenLength) : _text;
        set
        {
            value ??= "";
            if (!ReferenceEquals(_text, Written))
            {
                SetLayoutInput(ref _text, value, contentSize: true);
                return;
            }
            _text = value;
            SetLayoutInput(ref _writtenVersion, _writtenVersion + 1, contentSize: true);
        }
    }

    // Stands in _text while the label shows its written characters (never shown itself).
    private static readonly string Written = new('\uFFFF', 1);
    private char[] _written = [];
    private int _writtenLength;
    private int _writtenVersion;

    /// <summary>Shows <paramref name="text"/>, copied into the label's own characters (no string is made).</summary>
    public void SetText(ReadOnlySpan<char> text)
    {
        if (text.SequenceEqual(ReferenceEquals(_text, Written) ? _written.AsSpan(0, _writtenLength) : _text))
            return;
        if (_written.Length < text.Length)
            ReserveText(text.Length);
        text.CopyTo(_written);
        _writtenLength = text.Length;
        _text = Written;
        SetLayoutInput(ref _writtenVersion, _writtenVersion + 1, contentSize: true);
    }

    /// <summary>
    /// Makes room for written texts of up to <paramref name="length"/> characters (at least a count with its
    /// icon), and for reading them, now, as a page is prepared ahead, not at the first <see cref="SetText"/>
    /// in a busy frame.
    /// </summary>
    public void ReserveText(int length = 0)
    {
        var room = Math.Max(length, WrittenRoom);
        if (_written.Length >= room)
            return;
        _written = LabelLayout.Grown(_written, _writtenLength, room);
        _layout.Reserve(room);
    }

    // Enough for a count with its icon tag or a countdown, so most labels grow once.
    private const int WrittenRoom = 32;

    void ICloneHook.AfterCopy(object copy, Func<object?, object?> copyValue)
    {
        if (ReferenceEquals(_text, Written))
            ((Label)copy)._text = new string(_written, 0, _writtenLength);
    }

    private bool Parse(InlineSpriteSet? sprites) =>
        ReferenceEquals(_text, Written)
            ? _layout.Parse(_written, _writtenLength, _writtenVersion, sprites)
            : _layout.Parse(_text, sprites);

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

    /// <summary>The id of the link under a point of the label's local space, or null beside the links.</summary>
    public string? FindLink(System.Numerics.Vector2 localPoint)
    {
        Refresh();
        var lineHeight = _layout.LineHeight;
        for (var i = 0; i < _runs.Count; i++)
            if (_runs[i] is var run && run.Link is not null && localPoint.X >= run.Position.X && localPoint.X <= run.Position.X + run.Width
                && localPoint.Y <= run.Position.Y && localPoint.Y >= run.Position.Y - lineHeight)
                return run.Link;
        return null;
    }

    private Runtime? CurrentRuntime => Runtime ?? Runtime.Current;

    private IFontMetrics Metrics => CurrentRuntime?.GetSystem<TextSystem>()?.Metrics ?? FallbackMetrics;

    private static readonly FixedFontMetrics FallbackMetrics = new();

    /// <summary>Lays the text out again if anything it depends on changed.</summary>
    public void Refresh()
    {
        var metrics = Metrics;
        var reparsed = Parse(InlineSprites ?? CurrentRuntime?.GetSystem<InterfaceSystem>()?.DefaultInlineSprites);
        if (reparsed)
            _parseVersion++;
        var rect = RectTransform.Rect;
        var key = (FontSize, Wrapping, BestFit, BestFitMinSize, BestFitMaxSize, rect, Alignment, RightToLeft, Color, metrics);
        if (!reparsed && key == _laidOut)
            return;
        _laidOut = key;
        _shownFontSize = BestFit ? FitSize(metrics, rect) : FontSize;
        _layout.Measure(metrics, _shownFontSize, Wrapping ? rect.Width : 0f, RightToLeft);
        _layout.BuildRuns(_shownFontSize, rect, Alignment, Color, _runs);
    }

    private float FitSize(IFontMetrics metrics, UIRect rect)
    {
        var low = (int)MathF.Ceiling(MathF.Max(1f, BestFitMinSize));
        var high = (int)MathF.Floor(MathF.Max(low, BestFitMaxSize));
        var best = low;
        while (low <= high)
        {
            var mid = (low + high) / 2;
            _layout.Measure(metrics, mid, Wrapping ? rect.Width : 0f, RightToLeft);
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
        var metrics = Metrics;
        var reparsed = Parse(InlineSprites ?? CurrentRuntime?.GetSystem<InterfaceSystem>()?.DefaultInlineSprites);
        var size = BestFit ? BestFitMinSize : FontSize;
        var width = axis == 1 && Wrapping ? RectTransform.Size.X : 0f;
        if (reparsed)
        {
            _laidOut = default;
            _parseVersion++;
        }
        var key = (_parseVersion, size, width, RightToLeft, metrics);
        ref var cached = ref axis == 0 ? ref _preferredX : ref _preferredY;
        if (cached.Key != key)
            cached = (key, _layout.MeasureAside(metrics, size, width, RightToLeft));
        preferred = axis == 0 ? cached.Size.X : cached.Size.Y;
    }

    // Preferred sizes by what they depend on, so an unchanged label isn't measured every layout pass.
    private int _parseVersion;
    private ((int Version, float Size, float Width, bool Rtl, IFontMetrics? Metrics) Key, System.Numerics.Vector2 Size) _preferredX;
    private ((int Version, float Size, float Width, bool Rtl, IFontMetrics? Metrics) Key, System.Numerics.Vector2 Size) _preferredY;
}
