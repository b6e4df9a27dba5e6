using System.Numerics;
using System.Runtime.CompilerServices;

namespace Korvane.Engine;

/// <summary>
/// The root of an interface drawn over the screen, after the world. Canvases draw in sort order (higher
/// on top); their elements draw in hierarchy order, children over parents, later siblings over earlier.
/// The canvas's world space is the screen in pixels (y up); a <see cref="CanvasScaler"/> on the same
/// object sets how many pixels one canvas unit is. A canvas under another canvas's rectangle is laid
/// out and drawn as part of that canvas (its own sort order is not used).
/// </summary>
public sealed class Canvas : Behaviour
{
    [Data] public int SortOrder;

    private readonly List<UIDrawItem> _drawList = [];

    public RectTransform RectTransform => RectTransform.Of(SceneObject);

    /// <summary>Pixels per canvas unit.</summary>
    public float ScaleFactor => GetComponent<CanvasScaler>() is { Enabled: true } scaler ? scaler.ScaleFactorFor(ScreenSize) : 1f;

    public Vector2 ScreenSize => Runtime?.ScreenSize ?? Runtime.Current?.ScreenSize ?? new Vector2(1280, 720);

    /// <summary>The root rectangle's size in canvas units.</summary>
    public Vector2 CanvasSize => IsEnabledInPlay ? KeptCanvasSize() : ScreenSize / ScaleFactor;

    // Every kept rectangle size below checks this: kept while the screen and the scaler stay as they were.
    private CanvasScaler? _scaler;
    private (Vector2 Screen, CanvasScaler? Scaler, bool Enabled, CanvasScaleMode Mode, Vector2 Reference, float Match, float Constant) _sizeKey;
    private Vector2 _canvasSize;
    private bool _sizeKept;

    private Vector2 KeptCanvasSize()
    {
        if (_scaler is { IsDestroyed: true })
            _scaler = GetComponent<CanvasScaler>();
        var scaler = _scaler;
        var key = scaler is null
            ? (ScreenSize, null, false, default, default, 0f, 0f)
            : (ScreenSize, scaler, scaler.Enabled, scaler.ScaleMode, scaler.ReferenceResolution, scaler.MatchWidthOrHeight, scaler.ConstantScaleFactor);
        if (_sizeKept && key == _sizeKey)
            return _canvasSize;
        _sizeKey = key;
        _sizeKept = true;
        _canvasSize = key.Item1 / (scaler is { Enabled: true } ? scaler.ScaleFactorFor(key.Item1) : 1f);
        return _canvasSize;
    }

    /// <summary>A scaler on this object entered or left play.</summary>
    internal void FindScaler()
    {
        _scaler = GetComponent<CanvasScaler>();
        _sizeKept = false;
    }

    // Layout runs only when something under this canvas changed, or the screen, the scaler or an input
    // every label shares did; a pass that changed something runs once more, as sizes settle over passes.
    private bool _layoutDirty = true;
    private bool _laidOutActive;
    private int _laidOutEpoch;
    private (Vector2 Screen, CanvasScaler? Scaler, bool Enabled, CanvasScaleMode Mode, Vector2 Reference, float Match, float Constant) _laidOutKey;
    private static int s_layoutEpoch;

    internal void LayoutChanged() => _layoutDirty = true;

    // Elements whose transforms changed since the last pass, and of those the ones code moved.
    private readonly List<RectTransform> _moved = [];
    private readonly List<RectTransform> _toPlace = [];

    internal void QueueMoved(RectTransform rect) => _moved.Add(rect);

    /// <summary>Sorts the changed transforms before the layout decision: a move inside a layout group lays the canvas out whole.</summary>
    // Runs every frame: optimized at its first call, not at the runtime's tier-up, which waits while new code
    // keeps running (most of a 36,000-frame game).
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    internal void TakeMoves()
    {
        for (var i = 0; i < _moved.Count; i++)
        {
            var rect = _moved[i];
            switch (rect.TakeMove(this))
            {
                case RectTransform.MoveWork.Place:
                    _toPlace.Add(rect);
                    break;
                case RectTransform.MoveWork.Layout:
                    _layoutDirty = true;
                    break;
            }
        }
        _moved.Clear();
    }

    /// <summary>Places the moved elements again (<paramref name="place"/>), or forgets them after a whole layout did.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    internal void PlaceMoved(bool place)
    {
        if (place)
            for (var i = 0; i < _toPlace.Count; i++)
                _toPlace[i].Place();
        _toPlace.Clear();
    }

    /// <summary>An input of every canvas's layout changed (font metrics, the default inline sprites).</summary>
    internal static void AllLayoutsChanged() => Interlocked.Increment(ref s_layoutEpoch);

    /// <summary>Whether the pass must lay this canvas out; taking it clears the marks made so far.</summary>
    internal bool TakeLayoutChange()
    {
        KeptCanvasSize();
        var active = SceneObject.ActiveInHierarchy;
        var epoch = Volatile.Read(ref s_layoutEpoch);
        if (!_layoutDirty && active && _laidOutActive && epoch == _laidOutEpoch && _sizeKey == _laidOutKey)
            return false;
        _layoutDirty = false;
        _laidOutActive = active;
        _laidOutEpoch = epoch;
        _laidOutKey = _sizeKey;
        return true;
    }

    /// <summary>What was laid out for drawing at the last interface pass, in draw order.</summary>
    public IReadOnlyList<UIDrawItem> DrawList => _drawList;

    internal List<UIDrawItem> DrawListBuffer => _drawList;

    // A canvas holding a tree of pages (far more graphics than it shows at once) gets room at its first
    // pass for a page's worth: a page first shown later (at a round's reset) draws into room made at the
    // start instead of growing the list then. A window's canvas, which shows most of what it holds,
    // grows its list as it shows it.
    private const int PageRoom = 128;
    private const int PagesTree = 4 * PageRoom;
    private bool _drawRoomReserved;

    internal void ReserveDrawRoom()
    {
        if (_drawRoomReserved)
            return;
        _drawRoomReserved = true;
        if (_drawList.Capacity < PageRoom && CountGraphics(Transform) > PagesTree)
            _drawList.Capacity = PageRoom;
    }

    private static int CountGraphics(Transform t)
    {
        var count = 0;
        var components = t.SceneObject.Components;
        for (var i = 0; i < components.Count; i++)
            if (components[i] is Graphic)
                count++;
        for (var i = 0; i < t.ChildCount; i++)
            count += CountGraphics(t.GetChild(i));
        return count;
    }

    internal void PlaceRoot(RectTransform rect)
    {
        var screen = ScreenSize;
        var scale = ScaleFactor;
        var t = Transform;
        var position = new Vector3(screen / 2f, t.LocalPosition.Z);
        if (t.LocalPosition != position)
            t.LocalPosition = position;
        var s = new Vector3(scale, scale, 1f);
        if (t.LocalScale != s)
            t.LocalScale = s;
        _ = rect;
    }

    internal override void EnterPlay(Runtime runtime)
    {
        FindScaler();
        RectTransform.OwnCanvas = this;
        RectTransform.Place();
        runtime.GetSystem<InterfaceSystem>()?.AddCanvas(this);
    }

    internal override void ExitPlay(Runtime runtime)
    {
        if (GetComponent<RectTransform>() is { } rect && rect.OwnCanvas == this)
            rect.OwnCanvas = null;
        _drawList.Clear();
        TakeMoves();
        PlaceMoved(place: false);
        runtime.GetSystem<InterfaceSystem>()?.RemoveCanvas(this);
    }
}
