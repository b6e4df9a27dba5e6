using System.Numerics;
using System.Runtime.CompilerServices;

namespace Korvane.Engine;

/// <summary>
/// The anchored rectangle of an interface element, beside its <see cref="Transform"/>. The anchors are
/// fractions of the parent's rectangle; the anchored position places the pivot relative to the anchor
/// reference point; the size is the anchors' span plus the size delta. Placing writes the pivot's
/// position into the transform's local position, so world corners, re-parenting and copies all go
/// through the ordinary transform. Code that moves the transform directly (re-parenting that keeps the
/// world placement, setting a world position) is taken back into the anchored position at the next read.
/// </summary>
public sealed class RectTransform : Component, ICloneHook
{
    [Data] private Vector2 _anchorMin = new(0.5f, 0.5f);
    [Data] private Vector2 _anchorMax = new(0.5f, 0.5f);
    [Data] private Vector2 _pivot = new(0.5f, 0.5f);
    [Data] private Vector2 _anchoredPosition;
    [Data] private Vector2 _sizeDelta = new(100f, 100f);

    // The local position this rectangle last wrote; a different one means the transform was moved.
    private Vector2 _placedLocal;
    private Transform? _parentTransform;
    private RectTransform? _parentRect;

    /// <summary>The canvas on this object, set while that canvas is in play.</summary>
    internal Canvas? OwnCanvas
    {
        get => _ownCanvas;
        set
        {
            if (ReferenceEquals(_ownCanvas, value))
                return;
            _ownCanvas = value;
            GeometryChanged();
            LayoutChanged();
        }
    }

    private Canvas? _ownCanvas;

    // Every size hangs on the sizes above it. A kept size is still good while no rectangle's anchors
    // or size changed and no rectangle was re-parented (one count for all), and the root canvas it
    // hangs from is as large as it was.
    private static int s_geometry;
    private int _sizeStamp = -1;
    private Vector2 _size;
    private RectTransform? _sizeRoot;
    private Vector2 _sizeRootSize;

    internal static void GeometryChanged() => Interlocked.Increment(ref s_geometry);

    // Set while this rectangle writes its own transform: a placement the layout made needs no new layout.
    private bool _placing;

    /// <summary>Something that can move or size a rectangle changed here: the root canvas above is laid out at the next pass.</summary>
    internal void LayoutChanged() => RootRect()._ownCanvas?.LayoutChanged();

    private RectTransform RootRect()
    {
        var root = this;
        while (root.ParentRectTransform is { } parent)
            root = parent;
        return root;
    }

    // Waiting on its root canvas to be placed again after code moved its transform.
    private bool _moveQueued;

    /// <summary>
    /// A content size (text, sprite) of this element changed. Only its own fitter or layout group and
    /// its parent's layout group read those sizes; elsewhere nothing moves.
    /// </summary>
    internal void ContentSizeChanged()
    {
        if (HasLayoutReader(SceneObject, fitters: true) || (ParentRectTransform is { } parent && HasLayoutReader(parent.SceneObject, fitters: false)))
            LayoutChanged();
    }

    private static bool HasLayoutReader(SceneObject o, bool fitters)
    {
        var components = o.Components;
        for (var i = 0; i < components.Count; i++)
            if (components[i] is LayoutGroup || (fitters && components[i] is ContentSizeFitter))
                return true;
        return false;
    }

    // This transform or one above it changed since the last pass: the pass looks at it again.
    internal void TransformMoved()
    {
        if (_placing || _moveQueued)
            return;
        if (RootRect()._ownCanvas is { } canvas)
        {
            _moveQueued = true;
            canvas.QueueMoved(this);
        }
    }

    /// <summary>
    /// What the next pass must do for a transform that changed: nothing, place this element again (code
    /// moved it; the pass takes the move into the anchored position), or lay the canvas out whole (a
    /// layout group places it).
    /// </summary>
    // Runs every frame: optimized at its first call, not at the runtime's tier-up, which waits while new code
    // keeps running (most of a 36,000-frame game).
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    internal MoveWork TakeMove(Canvas canvas)
    {
        _moveQueued = false;
        if (IsDestroyed || !SceneObject.ActiveInHierarchy || !ReferenceEquals(RootRect()._ownCanvas, canvas))
            return MoveWork.None;
        if (IsCanvasRoot)
            return MoveWork.Place;
        var local = Transform.LocalPosition;
        if (local.X == _placedLocal.X && local.Y == _placedLocal.Y)
            return MoveWork.None;
        return ParentRectTransform is { } parent && HasLayoutReader(parent.SceneObject, fitters: false) ? MoveWork.Layout : MoveWork.Place;
    }

    internal enum MoveWork
    {
        None,
        Place,
        Layout,
    }

    // Layout sizes of the last layout pass, per axis (x = 0, y = 1).
    internal Vector2 LayoutMin;
    internal Vector2 LayoutPreferred;
    internal Vector2 LayoutFlexible;

    public Vector2 AnchorMin { get => _anchorMin; set { Sync(); SetAnchors(value, _anchorMax); Place(); } }
    public Vector2 AnchorMax { get => _anchorMax; set { Sync(); SetAnchors(_anchorMin, value); Place(); } }
    public Vector2 Pivot
    {
        get => _pivot;
        set
        {
            Sync();
            if (!Same(value, _pivot))
                LayoutChanged();
            _pivot = value;
            Place();
        }
    }

    public Vector2 AnchoredPosition
    {
        get { Sync(); return _anchoredPosition; }
        set
        {
            _anchoredPosition = value;
            Place();
            // Placing is all a move needs, unless a layout group places this element.
            if (ParentRectTransform is { } parent && HasLayoutReader(parent.SceneObject, fitters: false))
                LayoutChanged();
        }
    }

    public Vector2 SizeDelta
    {
        get => _sizeDelta;
        set { Sync(); SetSizeDelta(value); Place(); }
    }

    private bool RootUnchanged() => _sizeRoot is null || (_sizeRoot.OwnCanvas is { } canvas && Same(canvas.CanvasSize, _sizeRootSize));

    private void SetAnchors(Vector2 min, Vector2 max)
    {
        if (Same(min, _anchorMin) && Same(max, _anchorMax))
            return;
        _anchorMin = min;
        _anchorMax = max;
        GeometryChanged();
        LayoutChanged();
    }

    private void SetSizeDelta(Vector2 value)
    {
        if (Same(value, _sizeDelta))
            return;
        _sizeDelta = value;
        GeometryChanged();
        LayoutChanged();
    }

    // Bit for bit, so a kept size is exactly the one a fresh reckoning would give.
    private static bool Same(Vector2 a, Vector2 b) =>
        BitConverter.SingleToInt32Bits(a.X) == BitConverter.SingleToInt32Bits(b.X)
        && BitConverter.SingleToInt32Bits(a.Y) == BitConverter.SingleToInt32Bits(b.Y);

    /// <summary>Lower-left corner relative to the lower-left anchor.</summary>
    public Vector2 OffsetMin
    {
        get => AnchoredPosition - _sizeDelta * _pivot;
        set
        {
            var offset = value - OffsetMin;
            SetSizeDelta(_sizeDelta - offset);
            AnchoredPosition += offset * (Vector2.One - _pivot);
        }
    }

    /// <summary>Upper-right corner relative to the upper-right anchor.</summary>
    public Vector2 OffsetMax
    {
        get => AnchoredPosition + _sizeDelta * (Vector2.One - _pivot);
        set
        {
            var offset = value - OffsetMax;
            SetSizeDelta(_sizeDelta + offset);
            AnchoredPosition += offset * _pivot;
        }
    }

    /// <summary>Width and height in canvas units.</summary>
    public Vector2 Size
    {
        get
        {
            if (IsCanvasRoot)
                return OwnCanvas!.CanvasSize;
            var stamp = Volatile.Read(ref s_geometry);
            if (stamp == _sizeStamp && RootUnchanged())
                return _size;
            var parent = ParentRectTransform;
            _size = (parent?.Rect.Size ?? default) * (_anchorMax - _anchorMin) + _sizeDelta;
            _sizeRoot = parent is null ? null : parent.IsCanvasRoot ? parent : parent._sizeRoot;
            _sizeRootSize = _sizeRoot?.OwnCanvas?.CanvasSize ?? default;
            _sizeStamp = stamp;
            return _size;
        }
    }

    /// <summary>The rectangle in its own local space (the pivot is the origin).</summary>
    public UIRect Rect
    {
        get
        {
            var size = Size;
            var pivot = IsCanvasRoot ? new Vector2(0.5f, 0.5f) : _pivot;
            return new UIRect(-pivot.X * size.X, -pivot.Y * size.Y, size.X, size.Y);
        }
    }

    /// <summary>A root canvas takes its rectangle from the screen, not from anchors.</summary>
    public bool IsCanvasRoot => OwnCanvas is not null && ParentRectTransform is null;

    public RectTransform? ParentRectTransform
    {
        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
        get
        {
            var parent = Transform.Parent;
            if (!ReferenceEquals(parent, _parentTransform))
            {
                _parentTransform = parent;
                _parentRect = parent is null ? null : Find(parent.SceneObject);
            }
            return _parentRect;
        }
    }

    /// <summary>Makes an interface element: a new object with a rectangle, under <paramref name="parent"/>.</summary>
    public static RectTransform Create(string name, RectTransform? parent = null)
    {
        var o = new SceneObject(name);
        if (parent is not null)
            o.Transform.SetParent(parent.Transform, false);
        return o.AddComponent<RectTransform>();
    }

    /// <summary>The rectangle of an object, added when it has none.</summary>
    public static RectTransform Of(SceneObject o) => Find(o) ?? o.AddComponent<RectTransform>();

    /// <summary>The object's rectangle or null: what GetComponent finds, by an exact type test the layout passes can afford.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    internal static RectTransform? Find(SceneObject o)
    {
        var components = o.Components;
        for (var i = 0; i < components.Count; i++)
            if (components[i] is RectTransform { IsDestroyed: false } rect)
                return rect;
        return null;
    }

    /// <summary>Sets the size on one axis (0 = x, 1 = y) keeping the anchors.</summary>
    public void SetSizeWithCurrentAnchors(int axis, float size)
    {
        var parentSize = ParentRectangle().Size;
        var delta = _sizeDelta;
        if (axis == 0)
            delta.X = size - parentSize.X * (_anchorMax.X - _anchorMin.X);
        else
            delta.Y = size - parentSize.Y * (_anchorMax.Y - _anchorMin.Y);
        SizeDelta = delta;
    }

    /// <summary>
    /// Places the element on one axis at <paramref name="inset"/> from the parent's left (x) or top (y)
    /// edge with the given size; the anchors move to that edge. Layout groups place children this way.
    /// </summary>
    public void SetInsetAndSizeFromParentTopLeft(int axis, float inset, float size)
    {
        Sync();
        var anchorMin = _anchorMin;
        var anchorMax = _anchorMax;
        var sizeDelta = _sizeDelta;
        if (axis == 0)
        {
            anchorMin.X = anchorMax.X = 0f;
            sizeDelta.X = size;
            _anchoredPosition.X = inset + size * _pivot.X;
        }
        else
        {
            anchorMin.Y = anchorMax.Y = 1f;
            sizeDelta.Y = size;
            _anchoredPosition.Y = -inset - size * (1f - _pivot.Y);
        }
        SetAnchors(anchorMin, anchorMax);
        SetSizeDelta(sizeDelta);
        Place();
    }

    /// <summary>The four corners in world space (screen pixels for an overlay canvas): lower-left, upper-left, upper-right, lower-right.</summary>
    public void GetWorldCorners(Span<Vector3> corners)
    {
        if (corners.Length < 4)
            throw new ArgumentException("needs room for four corners", nameof(corners));
        var r = Rect;
        var m = Transform.LocalToWorld;
        corners[0] = Vector3.Transform(new Vector3(r.X, r.Y, 0f), m);
        corners[1] = Vector3.Transform(new Vector3(r.X, r.YMax, 0f), m);
        corners[2] = Vector3.Transform(new Vector3(r.XMax, r.YMax, 0f), m);
        corners[3] = Vector3.Transform(new Vector3(r.XMax, r.Y, 0f), m);
    }

    public Vector3[] GetWorldCorners()
    {
        var corners = new Vector3[4];
        GetWorldCorners(corners);
        return corners;
    }

    /// <summary>The axis-aligned bounds of the world corners.</summary>
    public UIRect WorldRect
    {
        get
        {
            Span<Vector3> c = stackalloc Vector3[4];
            GetWorldCorners(c);
            var min = new Vector2(MathF.Min(MathF.Min(c[0].X, c[1].X), MathF.Min(c[2].X, c[3].X)), MathF.Min(MathF.Min(c[0].Y, c[1].Y), MathF.Min(c[2].Y, c[3].Y)));
            var max = new Vector2(MathF.Max(MathF.Max(c[0].X, c[1].X), MathF.Max(c[2].X, c[3].X)), MathF.Max(MathF.Max(c[0].Y, c[1].Y), MathF.Max(c[2].Y, c[3].Y)));
            return UIRect.FromMinMax(min, max);
        }
    }

    /// <summary>A screen point (pixels, y up) in this rectangle's local space.</summary>
    public Vector2 ScreenToLocal(Vector2 screen)
    {
        var p = Transform.InverseTransformPoint(new Vector3(screen, 0f));
        return new Vector2(p.X, p.Y);
    }

    public bool ContainsScreenPoint(Vector2 screen) => Rect.Contains(ScreenToLocal(screen));

    /// <summary>Moves the pivot onto a screen point (an overlay canvas's world space is the screen).</summary>
    public void SetScreenPosition(Vector2 screen)
    {
        ParentRectTransform?.PlaceWithAncestors();
        var p = Transform.Position;
        Transform.Position = new Vector3(screen, p.Z);
        Sync();
    }

    /// <summary>Places the pivot over a world object as <paramref name="camera"/> shows it.</summary>
    public void PlaceOverWorld(Camera camera, Vector3 world) => SetScreenPosition(camera.WorldToScreenPoint(world));

    /// <summary>Takes a transform moved by code back into the anchored position.</summary>
    private void Sync()
    {
        if (IsCanvasRoot)
            return;
        var local = Transform.LocalPosition;
        if (local.X == _placedLocal.X && local.Y == _placedLocal.Y)
            return;
        _anchoredPosition = new Vector2(local.X, local.Y) - AnchorReference();
        _placedLocal = new Vector2(local.X, local.Y);
    }

    /// <summary>Writes the pivot's place under the parent into the transform.</summary>
    internal void Place()
    {
        _placing = true;
        if (IsCanvasRoot)
        {
            OwnCanvas!.PlaceRoot(this);
            _placing = false;
            return;
        }
        Sync();
        var want = AnchorReference() + _anchoredPosition;
        var local = Transform.LocalPosition;
        if (local.X != want.X || local.Y != want.Y)
            Transform.LocalPosition = new Vector3(want, local.Z);
        _placedLocal = want;
        _placing = false;
    }

    /// <summary>Brings the placement of this rectangle and those above it up to date, root first.</summary>
    internal void PlaceWithAncestors()
    {
        ParentRectTransform?.PlaceWithAncestors();
        Place();
    }

    /// <summary>Where the anchors put the pivot when the anchored position is zero, in the parent's space.</summary>
    private Vector2 AnchorReference()
    {
        var parent = ParentRectangle();
        return parent.Min + Vector2.Lerp(_anchorMin, _anchorMax, _pivot) * parent.Size;
    }

    private UIRect ParentRectangle() => ParentRectTransform?.Rect ?? default;

    void ICloneHook.AfterCopy(object copy, Func<object?, object?> copyValue) => ((RectTransform)copy)._placedLocal = _placedLocal;
}
