using System.Numerics;
using Korvane.Engine;
using Korvane.UI.Components;

namespace Korvane.UI;

/// <summary>
/// Looks at the interface as its last pass drew it and names what a player would see as broken: two
/// texts or buttons lying on each other where neither is a <see cref="LayoutBadge"/>, and a control a
/// player should press that is not wholly on the screen. A button counts with the texts it carries (its
/// caption may hang below it); whatever lies under a dimmed backdrop or the tutorial veil is out of sight.
/// </summary>
public static class LayoutCheck
{
    // Less than this, in pixels, on either side is an edge touching, not an overlap.
    public const float Tolerance = 2f;

    // A graphic over the whole screen at least this opaque hides what was drawn before it.
    private const float BackdropAlpha = 0.3f;

    private const float OpaqueAlpha = 0.95f;

    // The least part of the screen a panel covers to count as a page of its own.
    private const float PanelShare = 0.25f;

    public readonly record struct Fault(string Kind, string First, string? Second)
    {
        public override string ToString() => Second is null ? $"{Kind} {First}" : $"{Kind} {First} {Second}";
    }

    private sealed class Element(SceneObject owner, bool isControl)
    {
        public SceneObject Owner { get; } = owner;
        public bool IsControl { get; } = isControl;
        public bool IsInteractive { get; set; }
        public UIRect Body { get; set; }
        public List<UIRect> Rects { get; } = [];
        public bool IsBadge { get; set; }
    }

    /// <summary>The faults on the screen now: "overlap A B" and "offscreen A", by object path under the canvas.</summary>
    public static List<Fault> Find(Runtime runtime)
    {
        var faults = new List<Fault>();
        if (runtime.GetSystem<InterfaceSystem>() is not { } ui)
            return faults;
        var screen = new UIRect(0f, 0f, runtime.ScreenSize.X, runtime.ScreenSize.Y);
        var elements = new List<Element>();
        var byOwner = new Dictionary<SceneObject, Element>();
        foreach (var canvas in ui.Canvases)
            Collect(canvas.DrawList, screen, elements, byOwner);
        foreach (var element in elements)
            if (element.IsControl && element.IsInteractive && !Inside(element.Body, screen))
                faults.Add(new Fault("offscreen", PathOf(element.Owner), null));
        for (var i = 0; i < elements.Count; i++)
            for (var j = i + 1; j < elements.Count; j++)
                if (Overlap(elements[i], elements[j]))
                    faults.Add(new Fault("overlap", PathOf(elements[i].Owner), PathOf(elements[j].Owner)));
        return faults;
    }

    private static void Collect(IReadOnlyList<UIDrawItem> list, UIRect screen, List<Element> elements, Dictionary<SceneObject, Element> byOwner)
    {
        for (var i = 0; i < list.Count; i++)
        {
            var item = list[i];
            var graphic = item.Graphic;
            if (!graphic.IsAlive() || !graphic.IsActiveAndEnabled || item.Alpha * graphic.Color.A <= 0.05f)
                continue;
            var clip = item.IsClipped ? item.Clip : UIRect.Infinite;
            var rect = RectTransform.Of(graphic.SceneObject).WorldRect.Intersect(clip);
            if (graphic is Image && item.Alpha * graphic.Color.A >= BackdropAlpha && Covers(rect, screen))
            {
                // What lies beneath is out of sight: only what comes after it is looked at.
                elements.Clear();
                byOwner.Clear();
                continue;
            }
            // A large opaque panel (not a control) drawn over an element whole hides it, as a page
            // over another; a small plate over a text is the fault itself.
            if (graphic is Image && item.Alpha * graphic.Color.A >= OpaqueAlpha && rect.Width * rect.Height >= screen.Width * screen.Height * PanelShare
                && !IsControl(graphic.SceneObject) && ControlAbove(graphic.SceneObject) is null)
                elements.RemoveAll(e => Hidden(e, rect, byOwner));
            if (graphic is Label label)
            {
                if (string.IsNullOrWhiteSpace(label.Text) || TextBounds(label).Intersect(clip) is not { Width: > 0f, Height: > 0f } text)
                    continue;
                var control = ControlAbove(label.SceneObject);
                if (control is not null && byOwner.TryGetValue(control, out var owner))
                {
                    owner.Rects.Add(text);
                    continue;
                }
                var element = new Element(label.SceneObject, false) { Body = text, IsBadge = IsBadge(label.SceneObject) };
                element.Rects.Add(text);
                elements.Add(element);
                continue;
            }
            if (rect.Width <= 0f || rect.Height <= 0f || byOwner.ContainsKey(graphic.SceneObject))
                continue;
            if (graphic.SceneObject.GetComponent<ButtonComponent>() is { } button)
                Add(graphic.SceneObject, button.IsInteractive && !button.IsHiding, rect, elements, byOwner);
            else if (graphic.SceneObject.GetComponent<ToggleComponent>() is { } toggle)
                Add(graphic.SceneObject, toggle.IsInteractive && !toggle.IsHiding, rect, elements, byOwner);
        }
    }

    private static void Add(SceneObject owner, bool interactive, UIRect rect, List<Element> elements, Dictionary<SceneObject, Element> byOwner)
    {
        var element = new Element(owner, true) { IsInteractive = interactive, Body = rect, IsBadge = IsBadge(owner) };
        element.Rects.Add(rect);
        elements.Add(element);
        byOwner[owner] = element;
    }

    private static bool Hidden(Element element, UIRect cover, Dictionary<SceneObject, Element> byOwner)
    {
        foreach (var rect in element.Rects)
            if (rect.X < cover.X - 1f || rect.Y < cover.Y - 1f || rect.XMax > cover.XMax + 1f || rect.YMax > cover.YMax + 1f)
                return false;
        byOwner.Remove(element.Owner);
        return true;
    }

    private static bool IsControl(SceneObject o) => o.GetComponent<ButtonComponent>() is not null || o.GetComponent<ToggleComponent>() is not null;

    private static bool Overlap(Element a, Element b)
    {
        if (a.IsBadge || b.IsBadge || IsAncestor(a.Owner, b.Owner) || IsAncestor(b.Owner, a.Owner))
            return false;
        foreach (var ra in a.Rects)
            foreach (var rb in b.Rects)
                if (ra.Intersect(rb) is { Width: > Tolerance, Height: > Tolerance })
                    return true;
        return false;
    }

    /// <summary>The laid-out text of a label, in screen pixels: it may run past the label's own rectangle.</summary>
    public static UIRect TextBounds(Label label)
    {
        var runs = label.Runs;
        if (runs.Count == 0)
            return default;
        var left = float.MaxValue;
        var right = float.MinValue;
        var top = float.MinValue;
        var bottom = float.MaxValue;
        foreach (var run in runs)
        {
            left = MathF.Min(left, run.Position.X);
            right = MathF.Max(right, run.Position.X + run.Width);
            top = MathF.Max(top, run.Position.Y);
            // The run's line is a little taller than its size; its ink is about the size.
            bottom = MathF.Min(bottom, run.Position.Y - run.FontSize * 1.1f);
        }
        var m = label.Transform.LocalToWorld;
        var a = Vector3.Transform(new Vector3(left, bottom, 0f), m);
        var b = Vector3.Transform(new Vector3(right, top, 0f), m);
        return UIRect.FromMinMax(new Vector2(MathF.Min(a.X, b.X), MathF.Min(a.Y, b.Y)), new Vector2(MathF.Max(a.X, b.X), MathF.Max(a.Y, b.Y)));
    }

    private static SceneObject? ControlAbove(SceneObject o)
    {
        for (var t = o.Transform.Parent; t is not null; t = t.Parent)
            if (IsControl(t.SceneObject))
                return t.SceneObject;
        return null;
    }

    private static bool IsBadge(SceneObject o)
    {
        for (var t = o.Transform; t is not null; t = t.Parent)
            if (t.SceneObject.GetComponent<LayoutBadge>() is not null)
                return true;
        return false;
    }

    private static bool IsAncestor(SceneObject ancestor, SceneObject o)
    {
        for (var t = o.Transform.Parent; t is not null; t = t.Parent)
            if (ReferenceEquals(t.SceneObject, ancestor))
                return true;
        return false;
    }

    private static bool Covers(UIRect rect, UIRect screen) =>
        rect.X <= screen.X + 1f && rect.Y <= screen.Y + 1f && rect.XMax >= screen.XMax - 1f && rect.YMax >= screen.YMax - 1f;

    private static bool Inside(UIRect rect, UIRect screen) =>
        rect.X >= screen.X - 1f && rect.Y >= screen.Y - 1f && rect.XMax <= screen.XMax + 1f && rect.YMax <= screen.YMax + 1f;

    // From below the canvas: "Screens/StartScreen/Shop".
    private static string PathOf(SceneObject o)
    {
        var names = new List<string>();
        for (var t = o.Transform; t is not null; t = t.Parent)
            names.Add(t.SceneObject.Name);
        if (names.Count > 1)
            names.RemoveAt(names.Count - 1);
        names.Reverse();
        return string.Join('/', names);
    }
}
