namespace Korvane.Engine;

/// <summary>
/// Arranges the active children of its element (those not marked to ignore layout), in sibling order,
/// within its padding; surplus space is spread by the child alignment.
/// </summary>
public abstract class LayoutGroup : Behaviour, ILayoutSource
{
    [Data("Padding")] private RectOffset _padding;
    public RectOffset Padding { get => _padding; set => SetLayoutInput(ref _padding, value, false); }
    [Data("ChildAlignment")] private TextAnchor _childAlignment;
    public TextAnchor ChildAlignment { get => _childAlignment; set => SetLayoutInput(ref _childAlignment, value, false); }

    private readonly List<RectTransform> _children = [];

    public RectTransform RectTransform => RectTransform.Of(SceneObject);

    /// <summary>The children laid out at the last pass.</summary>
    protected List<RectTransform> Children => _children;

    public abstract void CalculateLayout(int axis, out float min, out float preferred, out float flexible);

    /// <summary>Places and sizes the children on one axis; the element's own size on it is final.</summary>
    protected internal abstract void SetLayout(int axis);

    internal void CollectChildren()
    {
        _children.Clear();
        var t = Transform;
        for (var i = 0; i < t.ChildCount; i++)
        {
            var child = t.GetChild(i).SceneObject;
            if (!child.ActiveSelf || RectTransform.Find(child) is not { } rect)
                continue;
            if (ElementOf(child) is { Enabled: true, IgnoreLayout: true })
                continue;
            _children.Add(rect);
        }
    }

    private static LayoutElement? ElementOf(SceneObject o)
    {
        var components = o.Components;
        for (var i = 0; i < components.Count; i++)
            if (components[i] is LayoutElement { IsDestroyed: false } element)
                return element;
        return null;
    }

    /// <summary>0 for left / top, 0.5 for centre, 1 for right / bottom.</summary>
    protected float AlignmentOnAxis(int axis) => axis == 0 ? (int)ChildAlignment % 3 * 0.5f : (int)ChildAlignment / 3 * 0.5f;

    /// <summary>Where content of <paramref name="requiredSpace"/> (padding excluded) starts on the axis.</summary>
    protected float StartOffset(int axis, float requiredSpace)
    {
        var size = RectTransform.Size;
        var available = (axis == 0 ? size.X - Padding.Horizontal : size.Y - Padding.Vertical) - requiredSpace;
        return (axis == 0 ? Padding.Left : Padding.Top) + available * AlignmentOnAxis(axis);
    }

    protected static float Get(System.Numerics.Vector2 v, int axis) => axis == 0 ? v.X : v.Y;
}
