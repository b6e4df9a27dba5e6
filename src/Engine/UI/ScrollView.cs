/*
 * Scrolls by rewriting the content's anchored position from two sides: the drag handlers follow
 * the finger, while Advance glides the content, springs it back and raises ValueChanged. The
 * _dragging flag decides between them: while it is set, Advance leaves the position alone and
 * measures velocity, which then drives the motion after release. UpdateBounds has to run before
 * Offset or any normalized position is worked out, since it measures _view and _content in one
 * common space and both go stale once the content moves. The view is registered with the
 * InterfaceSystem only while in play.
 */
using System.Numerics;

namespace Korvane.Engine;

/// <summary>
/// Scrolls a content rectangle inside a viewport by dragging. Released content keeps its velocity and
/// slows down (the deceleration rate is the fraction of speed left after one second); content dragged
/// past an end resists and springs back over the elasticity time. Code can set the velocity and the
/// normalized position (0 left / bottom, 1 right / top). A drag along an axis this view does not
/// scroll is handed to the scroll view (or drag handler) above it. Time is unscaled.
/// </summary>
public sealed class ScrollView : Behaviour, IInitializePotentialDragHandler, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    [Data] public RectTransform? Content;

    /// <summary>The visible area; this element's own rectangle when unset.</summary>
    [Data] public RectTransform? Viewport;

    [Data] public bool Horizontal = true;
    [Data] public bool Vertical = true;
    [Data] public ScrollMovement MovementType = ScrollMovement.Elastic;
    [Data] public float Elasticity = 0.1f;
    [Data] public bool Inertia = true;
    [Data] public float DecelerationRate = 0.135f;
    [Data] public bool PassDragToOuter = true;

    /// <summary>
    /// Content units per second, positive to the right and up.
    /// </summary>
    private Vector2 _velocity;
    private bool _dragging;
    private Vector2 _pointerStart;
    private Vector2 _contentStart;
    /// <summary>
    /// The anchored position Advance last saw, used both to measure drag speed and to detect
    /// movement.
    /// </summary>
    private Vector2 _previousPosition;
    /// <summary>
    /// These bounds are valid only straight after UpdateBounds.
    /// </summary>
    private UIRect _view;
    private UIRect _content;

    /// <summary>Raised with the normalized position when the content moved.</summary>
    public event Action<Vector2>? ValueChanged;

    public Vector2 Velocity
    {
        get => _velocity;
        set => _velocity = value;
    }

    public bool IsDragging => _dragging;

    public RectTransform ViewRect => Viewport ?? RectTransform.Of(SceneObject);

    public float HorizontalNormalizedPosition
    {
        get => GetNormalized(0);
        set => SetNormalized(0, value);
    }

    public float VerticalNormalizedPosition
    {
        get => GetNormalized(1);
        set => SetNormalized(1, value);
    }

    public Vector2 NormalizedPosition
    {
        get => new(GetNormalized(0), GetNormalized(1));
        set
        {
            SetNormalized(0, value.X);
            SetNormalized(1, value.Y);
        }
    }

    public void StopMovement() => _velocity = Vector2.Zero;

    internal override void EnterPlay(Runtime runtime) => runtime.GetSystem<InterfaceSystem>()?.AddScrollView(this);

    internal override void ExitPlay(Runtime runtime)
    {
        // Cleared here so that a view taken out of play in mid-drag doesn't come back believing a
        // finger still holds it.
        _dragging = false;
        runtime.GetSystem<InterfaceSystem>()?.RemoveScrollView(this);
    }

    /// <summary>
    /// Stops a glide before the drag starts. It also runs when an inner view hands its drag up,
    /// just ahead of OnBeginDrag.
    /// </summary>
    public void OnInitializePotentialDrag(PointerEvent e) => _velocity = Vector2.Zero;

    public void OnBeginDrag(PointerEvent e)
    {
        var moved = e.Position - e.PressPosition;
        // With Horizontal off, a move of (12, 3) counts as across and one of (3, 12) does not; an
        // exact diagonal stays with this view.
        var across = (!Horizontal && MathF.Abs(moved.X) > MathF.Abs(moved.Y)) || (!Vertical && MathF.Abs(moved.Y) > MathF.Abs(moved.X));
        // Once handed over, _dragging stays unset here and later drag events go to the outer
        // handler. If there is none, this view takes the drag itself.
        if (across && PassDragToOuter && e.PassDragToParent(this))
            return;
        if (Content is null)
            return;
        _dragging = true;
        // Measured from where the finger is now, not from the press, so the distance covered
        // before the drag began causes no jump.
        _pointerStart = ContentSpace(e.Position);
        _contentStart = Content.AnchoredPosition;
    }

    public void OnDrag(PointerEvent e)
    {
        if (!_dragging || Content is null || !Content.IsAlive())
            return;
        UpdateBounds();
        // Worked out from the start of the drag each time rather than added up, so pulling back
        // from an overstretch retraces the same path.
        var position = _contentStart + (ContentSpace(e.Position) - _pointerStart);
        var offset = Offset(position - Content.AnchoredPosition);
        // This puts the content exactly on the end it passed; the elastic case then lets part of
        // the overshoot back in.
        position += offset;
        if (MovementType == ScrollMovement.Elastic)
        {
            if (offset.X != 0)
                position.X -= RubberDelta(offset.X, _view.Width);
            if (offset.Y != 0)
                position.Y -= RubberDelta(offset.Y, _view.Height);
        }
        SetContentPosition(position);
    }

    public void OnEndDrag(PointerEvent e) => _dragging = false;

    /// <summary>Inertia and spring-back for one frame; the drag's velocity is measured here too.</summary>
    internal void Advance(float dt)
    {
        if (Content is null || !Content.IsAlive() || !IsActiveAndEnabled)
            return;
        UpdateBounds();
        // How far the content is past an end as it stands, before any motion this frame.
        var offset = Offset(Vector2.Zero);
        var position = Content.AnchoredPosition;
        if (!_dragging && (offset != Vector2.Zero || _velocity != Vector2.Zero))
        {
            for (var axis = 0; axis < 2; axis++)
            {
                var v = axis == 0 ? _velocity.X : _velocity.Y;
                var p = axis == 0 ? position.X : position.Y;
                var o = axis == 0 ? offset.X : offset.Y;
                if (MovementType == ScrollMovement.Elastic && o != 0)
                {
                    var target = p + o;
                    // Inertia makes the spring three times slower: the default 0.1 becomes a
                    // smooth time of 0.3.
                    p = SmoothDamp(p, target, ref v, Inertia ? Elasticity * 3f : Elasticity, dt);
                    // Settle exactly on the end instead of creeping the last fraction of a unit.
                    if (MathF.Abs(v) < 1f)
                    {
                        v = 0f;
                        if (MathF.Abs(target - p) < 1f)
                            p = target;
                    }
                }
                else if (Inertia)
                {
                    // The power makes the slowdown independent of frame rate: at 0.135, a speed of
                    // 1000 falls to about 367 after half a second and 135 after a whole one,
                    // however the time is sliced.
                    v *= MathF.Pow(DecelerationRate, dt);
                    if (MathF.Abs(v) < 1f)
                        v = 0f;
                    p += v * dt;
                }
                else
                {
                    v = 0f;
                }
                if (axis == 0) { _velocity.X = v; position.X = p; }
                else { _velocity.Y = v; position.Y = p; }
            }
            if (MovementType == ScrollMovement.Clamped)
                position += Offset(position - Content.AnchoredPosition);
            SetContentPosition(position);
        }
        // Read back because a locked axis may have refused its part of the move.
        var now = Content.AnchoredPosition;
        // Blends in a share of the latest speed, about a sixth at 60 frames a second and all of it
        // from 0.1 s up. A finger held still therefore bleeds the velocity away before release.
        if (_dragging && Inertia && dt > 0)
            _velocity = Vector2.Lerp(_velocity, (now - _previousPosition) / dt, Math.Clamp(dt * 10f, 0f, 1f));
        if (now != _previousPosition)
        {
            // Stored before the event, so a handler that moves the content is reported at the next
            // Advance instead of being missed.
            _previousPosition = now;
            ValueChanged?.Invoke(NormalizedPosition);
        }
    }

    private void SetContentPosition(Vector2 position)
    {
        var current = Content!.AnchoredPosition;
        if (!Horizontal)
            position.X = current.X;
        if (!Vertical)
            position.Y = current.Y;
        // Skips needless writes, since the setter places the rectangle again and can trigger a
        // layout.
        if (position != current)
            Content.AnchoredPosition = position;
    }

    /// <summary>The move that brings the content (shifted by <paramref name="delta"/>) back inside the view.</summary>
    private Vector2 Offset(Vector2 delta)
    {
        if (MovementType == ScrollMovement.Unrestricted)
            return Vector2.Zero;
        // For a view from 0 to 100, content from 20 to 320 gives -20 and content from -250 to 50
        // gives +50. UpdateBounds makes content at least view-sized, so a gap opens at one end
        // only.
        var min = _content.Min + delta;
        var max = _content.Max + delta;
        var offset = Vector2.Zero;
        if (Horizontal)
        {
            if (min.X > _view.X)
                offset.X = _view.X - min.X;
            else if (max.X < _view.XMax)
                offset.X = _view.XMax - max.X;
        }
        if (Vertical)
        {
            if (max.Y < _view.YMax)
                offset.Y = _view.YMax - max.Y;
            else if (min.Y > _view.Y)
                offset.Y = _view.Y - min.Y;
        }
        return offset;
    }

    /// <summary>View and content bounds in the content's parent space; content smaller than the view
    /// is treated as view-sized around its pivot, so it rests at its start.</summary>
    private void UpdateBounds()
    {
        var space = Content!.ParentRectTransform ?? ViewRect;
        _view = Bounds(ViewRect, space);
        var content = Bounds(Content, space);
        var pivot = Content.Pivot;
        // Content 60 high in a view of 100 grows by 40. With pivot 1 all of it goes below, so the
        // content rests at the top; with pivot 0.5 each side gets 20.
        var grow = Vector2.Max(Vector2.Zero, _view.Size - content.Size);
        _content = UIRect.FromMinMax(content.Min - grow * pivot, content.Max + grow * (Vector2.One - pivot));
    }

    private static UIRect Bounds(RectTransform rect, RectTransform space)
    {
        Span<Vector3> corners = stackalloc Vector3[4];
        rect.GetWorldCorners(corners);
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        for (var i = 0; i < 4; i++)
        {
            // Going through world corners lets rectangles with different parents be compared; a
            // rotated one yields its enclosing box.
            var p = space.Transform.InverseTransformPoint(corners[i]);
            min = Vector2.Min(min, new Vector2(p.X, p.Y));
            max = Vector2.Max(max, new Vector2(p.X, p.Y));
        }
        return UIRect.FromMinMax(min, max);
    }

    /// <summary>
    /// The same space UpdateBounds uses, so finger distances add directly to anchored positions.
    /// </summary>
    private Vector2 ContentSpace(Vector2 screen) => (Content!.ParentRectTransform ?? ViewRect).ScreenToLocal(screen);

    private float GetNormalized(int axis)
    {
        if (Content is null)
            return 0f;
        UpdateBounds();
        var hidden = axis == 0 ? _content.Width - _view.Width : _content.Height - _view.Height;
        var shown = axis == 0 ? _view.X - _content.X : _view.Y - _content.Y;
        // Nothing is hidden, so there is no range to divide by and the answer is one end or the
        // other.
        if (hidden <= 0.001f)
            return shown > 0.001f ? 1f : 0f;
        // Content 300 wide in a view of 100 hides 200; with 50 of it off the left edge the result
        // is 0.25. Overstretched content gives values below 0 or above 1.
        return shown / hidden;
    }

    private void SetNormalized(int axis, float value)
    {
        if (Content is null)
            return;
        UpdateBounds();
        var hidden = axis == 0 ? _content.Width - _view.Width : _content.Height - _view.Height;
        // The reverse of GetNormalized: 0.25 of 200 hidden puts the content's edge 50 before the
        // view's. The value isn't limited to 0..1.
        var wantedMin = (axis == 0 ? _view.X : _view.Y) - value * hidden;
        var delta = wantedMin - (axis == 0 ? _content.X : _content.Y);
        if (MathF.Abs(delta) < 0.001f)
            return;
        var p = Content.AnchoredPosition;
        // Written directly, so code can also scroll an axis that is locked for dragging.
        Content.AnchoredPosition = axis == 0 ? p with { X = p.X + delta } : p with { Y = p.Y + delta };
    }

    /// <summary>
    /// Resistance grows with distance and the result stays below the view size: 50 past the end of
    /// a 100 view shows as about 21.6.
    /// </summary>
    private static float RubberDelta(float overStretching, float viewSize) =>
        (1f - 1f / (MathF.Abs(overStretching) * 0.55f / viewSize + 1f)) * viewSize * MathF.Sign(overStretching);

    /// <summary>
    /// One step of a critically damped spring. From 100 at rest towards 0, with smooth time 0.3 and
    /// dt 0.015, it returns about 99.5 and leaves a velocity near -60.
    /// </summary>
    private static float SmoothDamp(float current, float target, ref float velocity, float smoothTime, float dt)
    {
        // The floor keeps the division finite when Elasticity is zero.
        smoothTime = MathF.Max(0.0001f, smoothTime);
        var omega = 2f / smoothTime;
        var x = omega * dt;
        var exp = 1f / (1f + x + 0.48f * x * x + 0.235f * x * x * x);
        var change = current - target;
        var temp = (velocity + omega * change) * dt;
        velocity = (velocity - omega * temp) * exp;
        var output = target + (change + temp) * exp;
        // True when the step reached or passed the target from either side; stopping there
        // prevents oscillation.
        if ((target - current > 0f) == (output > target))
        {
            output = target;
            velocity = 0f;
        }
        return output;
    }
}
