/*
 * Lays children out along a main axis chosen by IsVertical, and aligns each one separately on the
 * cross axis. CalculateLayout adds up child sizes along the main axis and takes the largest across
 * it. SetLayout then reads the group's totals back from its RectTransform and shares out the
 * actual size, so the totals must be current before it runs. Both get child sizes from ChildSizes,
 * which keeps measuring and placing in agreement.
 */
namespace Korvane.Engine;

/// <summary>A row or a column: children one after another with spacing, sized from their minimum,
/// preferred and flexible sizes when the group controls their size.</summary>
public abstract class HorizontalOrVerticalLayoutGroup : LayoutGroup
{
    [Data("Spacing")] private float _spacing;
    public float Spacing { get => _spacing; set => SetLayoutInput(ref _spacing, value, false); }
    [Data("ControlChildWidth")] private bool _controlChildWidth;
    public bool ControlChildWidth { get => _controlChildWidth; set => SetLayoutInput(ref _controlChildWidth, value, false); }
    [Data("ControlChildHeight")] private bool _controlChildHeight;
    public bool ControlChildHeight { get => _controlChildHeight; set => SetLayoutInput(ref _controlChildHeight, value, false); }
    [Data("ForceExpandWidth")] private bool _forceExpandWidth;
    public bool ForceExpandWidth { get => _forceExpandWidth; set => SetLayoutInput(ref _forceExpandWidth, value, false); }
    [Data("ForceExpandHeight")] private bool _forceExpandHeight;
    public bool ForceExpandHeight { get => _forceExpandHeight; set => SetLayoutInput(ref _forceExpandHeight, value, false); }

    protected abstract bool IsVertical { get; }

    private int MainAxis => IsVertical ? 1 : 0;

    public override void CalculateLayout(int axis, out float min, out float preferred, out float flexible)
    {
        var padding = axis == 0 ? Padding.Horizontal : Padding.Vertical;
        min = preferred = padding;
        flexible = 0f;
        var along = axis == MainAxis;
        foreach (var child in Children)
        {
            ChildSizes(child, axis, out var cMin, out var cPref, out var cFlex);
            if (along)
            {
                // Every child adds a gap here, and the one too many is removed after the loop:
                // three children of 50 with spacing 10 give 180 - 10 = 170, plus padding.
                min += cMin + Spacing;
                preferred += cPref + Spacing;
                flexible += cFlex;
            }
            else
            {
                // Across the main axis children don't add up, so the group needs only the room of
                // its largest child plus padding.
                min = MathF.Max(min, cMin + padding);
                preferred = MathF.Max(preferred, cPref + padding);
                flexible = MathF.Max(flexible, cFlex);
            }
        }
        if (along && Children.Count > 0)
        {
            min -= Spacing;
            preferred -= Spacing;
        }
        // A child may report a preferred size below its minimum; the group's preferred size still
        // never falls below its minimum.
        preferred = MathF.Max(min, preferred);
    }

    protected internal override void SetLayout(int axis)
    {
        var size = Get(RectTransform.Size, axis);
        var control = axis == 0 ? ControlChildWidth : ControlChildHeight;
        var inner = size - (axis == 0 ? Padding.Horizontal : Padding.Vertical);
        if (axis != MainAxis)
        {
            foreach (var child in Children)
            {
                ChildSizes(child, axis, out var cMin, out var cPref, out var cFlex);
                // A flexible child fills the inner size, while another stops at its preferred
                // size: with inner 100, minimum 20 and preferred 60 it gets 60.
                var childSize = control ? ClampLowFirst(inner, cMin, cFlex > 0 ? size : cPref) : Get(child.Size, axis);
                child.SetInsetAndSizeFromParentTopLeft(axis, StartOffset(axis, childSize), childSize);
            }
            return;
        }

        var rect = RectTransform;
        var totalMin = Get(rect.LayoutMin, axis);
        var totalPreferred = Get(rect.LayoutPreferred, axis);
        var totalFlexible = Get(rect.LayoutFlexible, axis);
        var pos = axis == 0 ? Padding.Left : Padding.Top;
        var flexMultiplier = 0f;
        var minMaxLerp = 0f;
        // Shows how far the group is from its minimum towards its preferred size. Below the
        // minimum it stays 0, so children keep their minimum and overflow; equal totals are
        // skipped to avoid dividing by zero.
        if (totalMin != totalPreferred)
            minMaxLerp = Math.Clamp((size - totalMin) / (totalPreferred - totalMin), 0f, 1f);
        // Space beyond the preferred size is shared by flexible weight: size 300, preferred 200
        // and total weight 2 give 50 per unit of weight.
        if (size > totalPreferred && totalFlexible > 0f)
            flexMultiplier = (size - totalPreferred) / totalFlexible;
        else if (size > totalPreferred)
            pos = StartOffset(axis, totalPreferred - (axis == 0 ? Padding.Horizontal : Padding.Vertical));

        foreach (var child in Children)
        {
            ChildSizes(child, axis, out var cMin, out var cPref, out var cFlex);
            // With a group minimum of 100, preferred 200 and size 150, the factor is 0.5, so a
            // child with minimum 40 and preferred 80 gets 60.
            var childSize = cMin + (cPref - cMin) * minMaxLerp + cFlex * flexMultiplier;
            if (!control)
                childSize = Get(child.Size, axis);
            child.SetInsetAndSizeFromParentTopLeft(axis, pos, childSize);
            pos += childSize + Spacing;
        }
    }

    // The minimum wins over the maximum when they cross.
    private static float ClampLowFirst(float v, float min, float max) => v < min ? min : v > max ? max : v;

    /// <summary>
    /// A controlled child reports its stored layout sizes, which must have been calculated first;
    /// otherwise its current size serves as both minimum and preferred.
    /// </summary>
    private void ChildSizes(RectTransform child, int axis, out float min, out float preferred, out float flexible)
    {
        var control = axis == 0 ? ControlChildWidth : ControlChildHeight;
        var expand = axis == 0 ? ForceExpandWidth : ForceExpandHeight;
        if (control)
        {
            min = Get(child.LayoutMin, axis);
            preferred = Get(child.LayoutPreferred, axis);
            flexible = Get(child.LayoutFlexible, axis);
        }
        else
        {
            min = preferred = Get(child.Size, axis);
            flexible = 0f;
        }
        // Force expand gives a weight of at least 1, so a child with a larger weight keeps it.
        if (expand)
            flexible = MathF.Max(flexible, 1f);
    }
}
