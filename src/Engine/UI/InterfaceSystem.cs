using System.Numerics;
using System.Runtime.CompilerServices;

namespace Korvane.Engine;

/// <summary>
/// The interface toolkit's part of the frame. Before the frame hooks: the frame's touches become
/// pointer events on the top-most graphic that catches pointers (what was drawn last frame), and the
/// back key is announced, so hooks of the same frame see both. After the late frame hooks: every root
/// canvas is laid out, scroll views move, and the draw lists are rebuilt for drawing and hit tests.
/// </summary>
public sealed class InterfaceSystem : EngineSystem
{
    private readonly List<Canvas> _canvases = [];
    private readonly List<ScrollView> _scrollViews = [];
    private readonly Dictionary<int, PointerEvent> _pointers = [];

    /// <summary>The running runtime's interface system.</summary>
    public static InterfaceSystem? Current => Runtime.Current?.GetSystem<InterfaceSystem>();

    /// <summary>Root and nested canvases in play, in draw order (sort order, then registration).</summary>
    public IReadOnlyList<Canvas> Canvases => _canvases;

    /// <summary>Inline sprites for labels that name no set of their own.</summary>
    public InlineSpriteSet? DefaultInlineSprites
    {
        get => _defaultInlineSprites;
        set
        {
            _defaultInlineSprites = value;
            Canvas.AllLayoutsChanged();
        }
    }

    private InlineSpriteSet? _defaultInlineSprites;

    /// <summary>How far (pixels) a finger moves from its press before it drags.</summary>
    public float DragThreshold { get; set; } = 10f;

    /// <summary>The device back key went down this frame.</summary>
    public event Action? BackPressed;

    /// <summary>Whether the finger, down now or lifted this frame, is over a graphic that catches pointers.</summary>
    public bool IsPointerOverInterface(int fingerId) =>
        _pointers.TryGetValue(fingerId, out var e) && (e.IsDown || e.LastFrame == Runtime.Clock.FrameCount) && e.CurrentTarget.IsAlive();

    /// <summary>The pointer state of a finger that has touched, or null.</summary>
    public PointerEvent? GetPointer(int fingerId) => _pointers.GetValueOrDefault(fingerId);

    /// <summary>The top-most graphic that catches pointers at a screen point, honouring canvas groups and masks.</summary>
    public bool Raycast(Vector2 screen, out UIDrawItem hit)
    {
        for (var c = _canvases.Count - 1; c >= 0; c--)
        {
            var list = _canvases[c].DrawListBuffer;
            for (var i = list.Count - 1; i >= 0; i--)
            {
                var item = list[i];
                var g = item.Graphic;
                if (!item.BlocksPointer || !g.RaycastTarget || !g.IsActiveAndEnabled || !g.IsAlive())
                    continue;
                if (item.IsClipped && !item.Clip.Contains(screen))
                    continue;
                if (!g.RectTransform.ContainsScreenPoint(screen))
                    continue;
                hit = item;
                return true;
            }
        }
        hit = default;
        return false;
    }

    /// <summary>Lays out every canvas and rebuilds the draw lists now (tests, and code that reads placements at once).</summary>
    public void UpdateNow() => RunInterfacePass(0f);

    internal void AddCanvas(Canvas canvas)
    {
        // Stable by sort order: after every canvas of the same or a lower order.
        var i = _canvases.Count;
        while (i > 0 && _canvases[i - 1].SortOrder > canvas.SortOrder)
            i--;
        _canvases.Insert(i, canvas);
    }

    internal void RemoveCanvas(Canvas canvas) => _canvases.Remove(canvas);
    internal void AddScrollView(ScrollView view) => _scrollViews.Add(view);
    internal void RemoveScrollView(ScrollView view) => _scrollViews.Remove(view);

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public override void BeforeFrameHooks()
    {
        var input = Runtime.Input;
        for (var i = 0; i < input.TouchCount; i++)
            Process(input.GetTouch(i));
        if (input.BackPressed)
            BackPressed?.Invoke();
    }

    public override void AfterLateFrame() => RunInterfacePass(Runtime.Clock.UnscaledDeltaTime);

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void RunInterfacePass(float deltaTime)
    {
        SortCanvases();
        foreach (var canvas in _canvases)
        {
            if (!canvas.RectTransform.IsCanvasRoot)
                continue;
            canvas.TakeMoves();
            var whole = canvas.TakeLayoutChange();
            if (whole)
                LayoutRebuilder.Rebuild(canvas.RectTransform);
            canvas.PlaceMoved(place: !whole);
        }
        if (deltaTime > 0f)
            for (var i = 0; i < _scrollViews.Count; i++)
                _scrollViews[i].Advance(deltaTime);
        foreach (var canvas in _canvases)
        {
            var list = canvas.DrawListBuffer;
            list.Clear();
            if (canvas.RectTransform.IsCanvasRoot)
            {
                canvas.ReserveDrawRoom();
                Collect(canvas.RectTransform, list, 1f, true, true, UIRect.Infinite, false);
            }
        }
    }

    // Sort orders may change while in play; keep the list ordered without allocating.
    private void SortCanvases()
    {
        for (var i = 1; i < _canvases.Count; i++)
        {
            var c = _canvases[i];
            var j = i;
            while (j > 0 && _canvases[j - 1].SortOrder > c.SortOrder)
            {
                _canvases[j] = _canvases[j - 1];
                j--;
            }
            _canvases[j] = c;
        }
    }

    // Runs every frame: optimized at its first call, not at the runtime's tier-up, which waits while new code
    // keeps running (most of a 36,000-frame game).
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void Collect(RectTransform rect, List<UIDrawItem> list, float alpha, bool blocks, bool interactable, UIRect clip, bool clipped)
    {
        var o = rect.SceneObject;
        var components = o.Components;
        var masked = false;
        var showGraphic = true;
        for (var i = 0; i < components.Count; i++)
        {
            switch (components[i])
            {
                case CanvasGroup { IsActiveAndEnabled: true } group when group.IgnoreParentGroups:
                    alpha = group.Alpha;
                    blocks = group.BlocksPointer;
                    interactable = group.Interactable;
                    break;
                case CanvasGroup { IsActiveAndEnabled: true } group:
                    alpha *= group.Alpha;
                    blocks &= group.BlocksPointer;
                    interactable &= group.Interactable;
                    break;
                case Mask { IsActiveAndEnabled: true } mask:
                    masked = true;
                    showGraphic = mask.ShowMaskGraphic;
                    break;
                case RectMask { IsActiveAndEnabled: true }:
                    masked = true;
                    break;
            }
        }
        for (var i = 0; i < components.Count; i++)
            if (components[i] is Graphic { IsActiveAndEnabled: true } g)
                list.Add(new UIDrawItem(g, clip, clipped, showGraphic ? alpha : 0f, blocks, interactable));
        if (masked)
        {
            clip = clipped ? clip.Intersect(rect.WorldRect) : rect.WorldRect;
            clipped = true;
        }
        var t = rect.Transform;
        for (var i = 0; i < t.ChildCount; i++)
        {
            var child = t.GetChild(i).SceneObject;
            if (child.ActiveSelf && RectTransform.Find(child) is { } childRect)
                Collect(childRect, list, alpha, blocks, interactable, clip, clipped);
        }
    }

    // ---- pointers ----

    private PointerEvent PointerFor(int fingerId)
    {
        if (!_pointers.TryGetValue(fingerId, out var e))
        {
            e = new PointerEvent { PointerId = fingerId };
            _pointers[fingerId] = e;
        }
        return e;
    }

    private void Process(in Touch touch)
    {
        var e = PointerFor(touch.FingerId);
        e.LastFrame = Runtime.Clock.FrameCount;
        if (touch.Phase == TouchPhase.Began)
        {
            if (e.IsDown)
                Release(e, clicked: false);
            e.Position = e.PressPosition = touch.Position;
            e.Delta = Vector2.Zero;
            e.IsDown = true;
            e.IsDragging = false;
            e.EligibleForClick = true;
            var start = Target(e);
            Hover(e, start);
            var down = PointerDispatch.FindHandler<IPointerDownHandler>(start);
            PointerDispatch.Execute<IPointerDownHandler>(down, e, static (h, ev) => h.OnPointerDown(ev));
            e.PointerPress = down ?? PointerDispatch.FindHandler<IPointerClickHandler>(start);
            e.PointerDrag = PointerDispatch.FindHandler<IDragHandler>(start);
            PointerDispatch.Execute<IInitializePotentialDragHandler>(e.PointerDrag, e, static (h, ev) => h.OnInitializePotentialDrag(ev));
            return;
        }
        if (!e.IsDown)
            return;
        e.Delta = touch.Position - e.Position;
        e.Position = touch.Position;
        var current = Target(e);
        if (touch.Phase is TouchPhase.Ended or TouchPhase.Canceled)
        {
            Release(e, clicked: touch.Phase == TouchPhase.Ended && ReferenceEquals(PointerDispatch.FindHandler<IPointerClickHandler>(current), e.PointerPress));
            return;
        }
        Hover(e, current);
        Drag(e);
    }

    /// <summary>Raycasts for the finger; the handlers' start object, or null over a non-interactable branch.</summary>
    private SceneObject? Target(PointerEvent e)
    {
        if (!Raycast(e.Position, out var hit))
        {
            e.CurrentTarget = null;
            return null;
        }
        e.CurrentTarget = hit.Graphic.SceneObject;
        return hit.Interactable ? e.CurrentTarget : null;
    }

    private void Drag(PointerEvent e)
    {
        if (!e.PointerDrag.IsAlive())
            return;
        if (!e.IsDragging && Vector2.Distance(e.Position, e.PressPosition) >= DragThreshold)
        {
            e.IsDragging = true;
            PointerDispatch.Execute<IBeginDragHandler>(e.PointerDrag, e, static (h, ev) => h.OnBeginDrag(ev));
            if (!ReferenceEquals(e.PointerPress, e.PointerDrag))
            {
                PointerDispatch.Execute<IPointerUpHandler>(e.PointerPress, e, static (h, ev) => h.OnPointerUp(ev));
                e.PointerPress = null;
                e.EligibleForClick = false;
            }
        }
        if (e.IsDragging && e.Delta != Vector2.Zero)
            PointerDispatch.Execute<IDragHandler>(e.PointerDrag, e, static (h, ev) => h.OnDrag(ev));
    }

    private static void Release(PointerEvent e, bool clicked)
    {
        PointerDispatch.Execute<IPointerUpHandler>(e.PointerPress, e, static (h, ev) => h.OnPointerUp(ev));
        if (clicked && e.EligibleForClick)
            PointerDispatch.Execute<IPointerClickHandler>(e.PointerPress, e, static (h, ev) => h.OnPointerClick(ev));
        if (e.IsDragging)
            PointerDispatch.Execute<IEndDragHandler>(e.PointerDrag, e, static (h, ev) => h.OnEndDrag(ev));
        Hover(e, null);
        e.IsDown = false;
        e.IsDragging = false;
        e.EligibleForClick = false;
        e.PointerPress = null;
        e.PointerDrag = null;
    }

    /// <summary>Exit to the old branch below the common ancestor, then enter to the new one.</summary>
    private static void Hover(PointerEvent e, SceneObject? target)
    {
        var old = e.Hovered;
        if (ReferenceEquals(old, target))
            return;
        var common = PointerDispatch.CommonAncestor(old, target);
        e.Hovered = target;
        PointerDispatch.ExecuteUpTo<IPointerExitHandler>(old, common, e, static (h, ev) => h.OnPointerExit(ev));
        PointerDispatch.ExecuteUpTo<IPointerEnterHandler>(target, common, e, static (h, ev) => h.OnPointerEnter(ev));
    }
}
