/*
 * Moves a tab strip sideways and its columns up and down, from drags and from speeds kept between
 * frames. OnDrag adds up movement until one axis wins, then shifts either the strip or the column
 * under the finger. While a drag lasts, OnFrame only measures the column's speed; after it,
 * OnFrame applies both speeds, slows them and pulls content back from its edges. CenterOnTab and
 * OnEndDrag steer the strip by setting its speed from the distance to a target. Sideways movement
 * stays locked until the delayed measurement started by OnEnabled finds the strip wider than its
 * parent.
 */
using System.Numerics;
using Korvane.Engine;

namespace Korvane.UI.Components;

/// <summary>
/// The two-axis drag scroller: a horizontal strip of tab columns, each column scrolling up and down on
/// its own. A drag picks its axis once it has moved far enough; let go, the content keeps its speed and
/// slows, springs back from the edges, and a strip at rest snaps to the nearest tab.
/// </summary>
public class ScrollableTabsComponent : Behaviour, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    public const float MoveDelta = 50f;
    public const float SpeedMultiplier = 5f;

    [Data] private RectTransform? _viewport;
    [Data] private RectTransform? _horizontalContent;
    [Data] private RectTransform[] _tabsContent = [];
    [Data] private RectTransform[] _tabViewports = [];

    /// <summary>
    /// Maps each raycast graphic's object to its column, so OnDrag can tell which column lies under
    /// the finger. It is filled once, in OnFirstFrame, so graphics added to a column later cannot
    /// start a vertical drag.
    /// </summary>
    private readonly Dictionary<SceneObject, RectTransform> _interactiveContent = [];
    private bool _isDragging;
    private bool _isVerticalDrag;
    /// <summary>
    /// True once the drag has its axis, which then holds until the next OnBeginDrag.
    /// </summary>
    private bool _isInitialDeltaReceived;
    private bool _isHorizontalMovementAvailable;
    private float _horizontalVelocity;
    private float _verticalVelocity;
    private Vector2 _previousTabPosition;
    private RectTransform? _verticallyMovingTab;
    private Vector2 _capturedDelta;
    private DelayedCallHandle _orientationChangeDelayedCall;
    private Action? _onOrientationChanged;
    private Action? _onOrientationApplied;

    public float HorizontalVelocity => _horizontalVelocity;

    public bool IsHorizontalMovementAvailable => _isHorizontalMovementAvailable;

    protected override void OnFirstFrame()
    {
        foreach (var tab in _tabsContent)
            foreach (var graphic in tab.SceneObject.GetComponentsInChildren<Graphic>(true))
                if (graphic.RaycastTarget)
                    _interactiveContent[graphic.SceneObject] = tab;
    }

    protected override void OnEnabled()
    {
        GameplayCamera.OrientationChanged += _onOrientationChanged ??= OnOrientationChanged;
        OnOrientationChanged();
    }

    protected override void OnDisabled() => GameplayCamera.OrientationChanged -= _onOrientationChanged;

    private void OnOrientationChanged() =>
        DelayedCalls.NextFrame(ref _orientationChangeDelayedCall, _onOrientationApplied ??= () =>
        {
            // Centred on columns still at their default size, the strip would spring back from the
            // wrong place and may come to rest off its tab.
            if (_horizontalContent is not null)
                LayoutRebuilder.Rebuild(_horizontalContent);
            // Measured after the rebuild, since a width read earlier could lock or unlock sideways
            // movement wrongly.
            if (_horizontalContent?.ParentRectTransform is { } parent)
                _isHorizontalMovementAvailable = _horizontalContent.Rect.Width > parent.Rect.Width;
            // Each enabling or orientation change brings the strip back to the first tab.
            CenterOnTab(0, true);
        });

    /// <summary>
    /// How far the strip may move either way from its centre: 3000 wide in a 1000 viewport gives
    /// 1000. It is negative when the strip is the narrower one.
    /// </summary>
    private float StripEdge => _horizontalContent is null || _viewport is null ? 0f : (_horizontalContent.Rect.Width - _viewport.Rect.Width) * 0.5f;

    /// <summary>
    /// The strip position that brings a column to the middle. With an edge of 1000, columns 1000
    /// wide at X 500, 1500 and 2500 give 1000, 0 and -1000. The index is not checked here, so
    /// callers must keep it in range.
    /// </summary>
    private float CenteringOffset(int tab)
    {
        var column = _tabViewports[tab];
        return StripEdge - column.AnchoredPosition.X + column.Rect.Width * 0.5f;
    }

    public void CenterOnTab(int tabIndex, bool immediately)
    {
        if (_horizontalContent is null || _viewport is null || tabIndex < 0 || tabIndex >= _tabViewports.Length)
            return;
        if (!immediately)
        {
            // Only the speed is set, and OnFrame does the moving: a gap of 200 starts at 1000
            // units a second.
            _horizontalVelocity = (CenteringOffset(tabIndex) - _horizontalContent.AnchoredPosition.X) * SpeedMultiplier;
            return;
        }
        var width = _horizontalContent.Rect.Width;
        // Placed at once: a pull still under way (say, back from an edge that moved) must not carry it off.
        _horizontalVelocity = 0f;
        _horizontalContent.AnchoredPosition = width < _viewport.Rect.Width
            ? Vector2.Zero
            : new Vector2(Math.Clamp(CenteringOffset(tabIndex), -width, width), 0f);
    }

    /// <summary>
    /// Replaces the speed once the position is past a border, in proportion to the overlap: 100 too
    /// far gives -500. Run every frame, it makes the return slow down as the border nears. Inside
    /// the borders the speed is left alone.
    /// </summary>
    public static void HandleBorderOverlap(float position, float border, ref float velocity)
    {
        if (position > border)
            velocity = (border - position) * SpeedMultiplier;
        else if (position < -border)
            velocity = (-border - position) * SpeedMultiplier;
    }

    public void OnBeginDrag(PointerEvent e)
    {
        _isDragging = true;
        _isVerticalDrag = false;
        _isInitialDeltaReceived = false;
        _capturedDelta = Vector2.Zero;
    }

    public void OnDrag(PointerEvent e)
    {
        if (!e.IsDragging)
            return;
        var delta = CanvasDelta(e);
        if (!_isInitialDeltaReceived)
        {
            _capturedDelta += delta;
            // Moves of (30, 10) and (30, 15) add up to (60, 25), which passes the threshold and
            // picks the horizontal axis. The movement spent on choosing is not applied to the
            // content.
            if (MathF.Abs(_capturedDelta.X) <= MoveDelta && MathF.Abs(_capturedDelta.Y) <= MoveDelta)
                return;
            if (MathF.Abs(_capturedDelta.X) > MathF.Abs(_capturedDelta.Y))
            {
                if (_isHorizontalMovementAvailable)
                    _isVerticalDrag = false;
            }
            else
            {
                // With no known column under the finger the axis stays open, and the next move
                // tries again.
                if (e.CurrentTarget is not { } under || !_interactiveContent.TryGetValue(under, out var tab))
                    return;
                _verticallyMovingTab = tab;
                // Starts the speed measurement from this column's own position; one left from
                // another column would read as a huge jump.
                _previousTabPosition = tab.AnchoredPosition;
                _isVerticalDrag = true;
            }
            _isInitialDeltaReceived = true;
            return;
        }
        if (_isVerticalDrag && _verticallyMovingTab is not null)
            _verticallyMovingTab.AnchoredPosition += new Vector2(0f, delta.Y);
        else if (!_isVerticalDrag && _isHorizontalMovementAvailable && _horizontalContent is not null)
            _horizontalContent.AnchoredPosition += new Vector2(delta.X, 0f);
    }

    public void OnEndDrag(PointerEvent e)
    {
        _isDragging = false;
        if (_isVerticalDrag || !_isHorizontalMovementAvailable || _horizontalContent is null)
            return;
        var x = _horizontalContent.AnchoredPosition.X;
        if (_horizontalVelocity > 0f)
        {
            _horizontalVelocity = (StripEdge - x) * SpeedMultiplier;
            return;
        }
        if (_horizontalVelocity < 0f)
        {
            _horizontalVelocity = (-StripEdge - x) * SpeedMultiplier;
            return;
        }
        var nearest = -1;
        var best = float.MaxValue;
        for (var i = 0; i < _tabViewports.Length; i++)
        {
            // With offsets 1000, 0 and -1000 and the strip at 300, the second tab is nearest and
            // the speed becomes -1500. On a tie the earlier tab wins.
            var distance = MathF.Abs(CenteringOffset(i) - x);
            if (distance < best)
            {
                best = distance;
                nearest = i;
            }
        }
        if (nearest >= 0)
            _horizontalVelocity = (CenteringOffset(nearest) - x) * SpeedMultiplier;
    }

    protected override void OnFrame()
    {
        var dt = Runtime!.Clock.DeltaTime;
        if (_isDragging)
        {
            // A frame without elapsed time would divide by zero, so it keeps the last measured
            // speed. Otherwise 12 units in 0.02 seconds give 600, and a finger held still brings
            // the speed to 0.
            if (_isVerticalDrag && _verticallyMovingTab is not null && dt > 0f)
            {
                var position = _verticallyMovingTab.AnchoredPosition;
                _verticalVelocity = (position.Y - _previousTabPosition.Y) / dt;
                _previousTabPosition = position;
            }
            return;
        }
        if (_verticallyMovingTab is { } tab && _horizontalContent is not null)
        {
            tab.AnchoredPosition += new Vector2(0f, _verticalVelocity * dt);
            _verticalVelocity *= 0.9f;
            var edge = (tab.Rect.Height - _horizontalContent.Rect.Height) * 0.5f;
            HandleBorderOverlap(tab.AnchoredPosition.Y, edge, ref _verticalVelocity);
            // Near an edge the pull is five times the overlap, so the column is let go once it is
            // less than 0.2 units over.
            if (MathF.Abs(_verticalVelocity) < 1f)
                _verticallyMovingTab = null;
        }
        if (_isHorizontalMovementAvailable && _horizontalContent is not null)
        {
            _horizontalContent.AnchoredPosition += new Vector2(_horizontalVelocity * dt, 0f);
            _horizontalVelocity *= 0.99f;
            HandleBorderOverlap(_horizontalContent.AnchoredPosition.X, StripEdge, ref _horizontalVelocity);
        }
    }

    // The finger's movement in the strip's own units (the canvas may be scaled).
    private Vector2 CanvasDelta(PointerEvent e)
    {
        if (_horizontalContent?.ParentRectTransform is not { } parent)
            return e.Delta;
        // Subtracting two converted points cancels the parent's offset and leaves only the scaled
        // movement.
        return parent.ScreenToLocal(e.Position) - parent.ScreenToLocal(e.Position - e.Delta);
    }
}
