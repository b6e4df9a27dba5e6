using System.Runtime.CompilerServices;

namespace Korvane.Engine;

/// <summary>
/// The layout pass, axis by axis: sizes are gathered from the leaves up (x first, so wrapped text knows
/// its width before its height is asked), then size fitters and layout groups apply them from the root
/// down. The last pass also writes every rectangle's placement into its transform.
/// </summary>
public static class LayoutRebuilder
{
    /// <summary>Lays out the branch now instead of at the next interface pass.</summary>
    public static void Rebuild(RectTransform root)
    {
        if (!root.SceneObject.ActiveInHierarchy)
            return;
        for (var axis = 0; axis < 2; axis++)
        {
            Calculate(root, axis);
            Apply(root, axis);
        }
    }

    /// <summary>
    /// An empty rectangle put under <paramref name="parent"/> that keeps <paramref name="of"/>'s place in
    /// a layout: the same anchors, pivot, size, position, scale and turn, and to layout groups and size
    /// fitters the sizes its content asks for now. None of its content is copied, so no hook of it runs.
    /// </summary>
    public static RectTransform StandIn(RectTransform of, Transform parent)
    {
        for (var axis = 0; axis < 2; axis++)
            Calculate(of, axis);
        var o = new SceneObject(of.SceneObject.Name);
        if (!of.SceneObject.ActiveSelf)
            o.SetActive(false);
        var rect = o.AddComponent<RectTransform>();
        rect.AnchorMin = of.AnchorMin;
        rect.AnchorMax = of.AnchorMax;
        rect.Pivot = of.Pivot;
        rect.SizeDelta = of.SizeDelta;
        rect.AnchoredPosition = of.AnchoredPosition;
        var t = o.Transform;
        t.LocalScale = of.Transform.LocalScale;
        t.LocalRotation = of.Transform.LocalRotation;
        var sizes = o.AddComponent<LayoutElement>();
        sizes.IgnoreLayout = of.SceneObject.GetComponent<LayoutElement>() is { Enabled: true, IgnoreLayout: true };
        sizes.MinWidth = of.LayoutMin.X;
        sizes.MinHeight = of.LayoutMin.Y;
        sizes.PreferredWidth = of.LayoutPreferred.X;
        sizes.PreferredHeight = of.LayoutPreferred.Y;
        sizes.FlexibleWidth = of.LayoutFlexible.X;
        sizes.FlexibleHeight = of.LayoutFlexible.Y;
        if (of.SceneObject.GetComponent<ContentSizeFitter>() is { Enabled: true } fitter)
        {
            var fits = o.AddComponent<ContentSizeFitter>();
            fits.HorizontalFit = fitter.HorizontalFit;
            fits.VerticalFit = fitter.VerticalFit;
        }
        t.SetParent(parent, false);
        t.LocalPosition = t.LocalPosition with { Z = of.Transform.LocalPosition.Z };
        return rect;
    }

    // Runs every frame: optimized at its first call, not at the runtime's tier-up, which waits while new code
    // keeps running (most of a 36,000-frame game).
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void Calculate(RectTransform rect, int axis)
    {
        var o = rect.SceneObject;
        var t = rect.Transform;
        for (var i = 0; i < t.ChildCount; i++)
        {
            var child = t.GetChild(i).SceneObject;
            if (child.ActiveSelf && RectTransform.Find(child) is { } childRect)
                Calculate(childRect, axis);
        }

        float min = 0f, preferred = 0f, flexible = 0f;
        LayoutElement? element = null;
        var components = o.Components;
        for (var i = 0; i < components.Count; i++)
        {
            var c = components[i];
            // The transforms come first on every element and take no part: skip them by exact type.
            if (c is RectTransform or Transform || c is Behaviour { Enabled: false } || c.IsDestroyed)
                continue;
            if (c is LayoutElement e)
                element = e;
            if (c is LayoutGroup group)
                group.CollectChildren();
            if (c is ILayoutSource source)
            {
                source.CalculateLayout(axis, out var m, out var p, out var f);
                min = MathF.Max(min, m);
                preferred = MathF.Max(preferred, p);
                flexible = MathF.Max(flexible, f);
            }
        }
        if (element is not null)
        {
            var m = axis == 0 ? element.MinWidth : element.MinHeight;
            var p = axis == 0 ? element.PreferredWidth : element.PreferredHeight;
            var f = axis == 0 ? element.FlexibleWidth : element.FlexibleHeight;
            if (m >= 0) min = m;
            if (p >= 0) preferred = p;
            if (f >= 0) flexible = f;
        }
        preferred = MathF.Max(min, preferred);
        if (axis == 0)
        {
            rect.LayoutMin.X = min;
            rect.LayoutPreferred.X = preferred;
            rect.LayoutFlexible.X = flexible;
        }
        else
        {
            rect.LayoutMin.Y = min;
            rect.LayoutPreferred.Y = preferred;
            rect.LayoutFlexible.Y = flexible;
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void Apply(RectTransform rect, int axis)
    {
        var components = rect.SceneObject.Components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is RectTransform or Transform)
                continue;
            if (components[i] is ContentSizeFitter { Enabled: true } fitter)
            {
                var fit = axis == 0 ? fitter.HorizontalFit : fitter.VerticalFit;
                if (fit != FitMode.Unconstrained)
                {
                    var size = fit == FitMode.MinSize ? rect.LayoutMin : rect.LayoutPreferred;
                    rect.SetSizeWithCurrentAnchors(axis, axis == 0 ? size.X : size.Y);
                }
            }
        }
        for (var i = 0; i < components.Count; i++)
            if (components[i] is not (RectTransform or Transform) && components[i] is LayoutGroup { Enabled: true } group)
                group.SetLayout(axis);
        if (axis == 1)
            rect.Place();

        var t = rect.Transform;
        for (var i = 0; i < t.ChildCount; i++)
        {
            var child = t.GetChild(i).SceneObject;
            if (child.ActiveSelf && RectTransform.Find(child) is { } childRect)
                Apply(childRect, axis);
        }
    }
}
