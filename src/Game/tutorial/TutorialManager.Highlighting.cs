using System.Numerics;
using Korvane.Engine;

namespace Korvane.Tutorial;

// TutorialManager: lifting elements above the blocker and putting them back.
public sealed partial class TutorialManager
{
    private readonly Dictionary<RectTransform, HighlightedObjectData> _highlightedObjectsData = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<RectTransform, RectTransform> _dummies = new(ReferenceEqualityComparer.Instance);

    /// <summary>Where a lifted element came from in the interface tree.</summary>
    public sealed record HighlightedObjectData(Transform? ParentTransform, int SiblingIndex);

    /// <summary>
    /// Lifts the element above the blocker where it stands on screen. With <paramref name="syncComponent"/>
    /// an empty stand-in keeps its place in the layout, and the element follows it every late frame:
    /// its place, size and scale, so it comes to rest where its window or page does.
    /// </summary>
    public void HighlightComponent(Component element, bool syncComponent)
    {
        var rect = RectTransform.Of(element.SceneObject);
        var transform = rect.Transform;
        if (!_highlightedObjectsData.ContainsKey(rect))
            _highlightedObjectsData[rect] = new HighlightedObjectData(transform.Parent, transform.SiblingIndex);
        if (syncComponent && !_dummies.ContainsKey(rect) && transform.Parent is { } parent)
        {
            // The stand-in keeps the element's own layout (anchors, offsets, scale), not where it is drawn now:
            // a window still hidden or scaling in from nothing would otherwise pin it far from its rest.
            // Nothing of the element is copied: a copy would run its hooks (a slot counting its chest too).
            var standIn = LayoutRebuilder.StandIn(rect, parent);
            standIn.Transform.SiblingIndex = transform.SiblingIndex;
            _dummies[rect] = standIn;
            Enabled = true;
        }
        if (_content is not null)
            transform.SetParent(_content.Transform, true);
    }

    /// <summary>Puts a lifted element back where it came from; a placeholder hands back its layout.</summary>
    public void RemoveComponentHighlight(Component element)
    {
        var rect = RectTransform.Of(element.SceneObject);
        if (_highlightedObjectsData.TryGetValue(rect, out var data))
        {
            rect.Transform.SetParent(data.ParentTransform, true);
            rect.Transform.SiblingIndex = data.SiblingIndex;
        }
        if (_dummies.Remove(rect, out var placeholder))
        {
            var size = placeholder.Size;
            rect.SetSizeWithCurrentAnchors(0, size.X);
            rect.SetSizeWithCurrentAnchors(1, size.Y);
            rect.AnchorMin = placeholder.AnchorMin;
            rect.AnchorMax = placeholder.AnchorMax;
            rect.OffsetMax = placeholder.OffsetMax;
            rect.OffsetMin = placeholder.OffsetMin;
            rect.AnchoredPosition = placeholder.AnchoredPosition;
            rect.Transform.LocalScale = placeholder.Transform.LocalScale;
            Runtime?.Destroy(placeholder.SceneObject);
        }
    }

    /// <summary>The target takes the source's visibility, size, scale and place on screen.</summary>
    public static void SyncComponent(RectTransform source, RectTransform target)
    {
        target.SceneObject.SetActive(source.SceneObject.ActiveInHierarchy);
        var centre = new Vector2(0.5f, 0.5f);
        if (target.AnchorMin != centre)
            target.AnchorMin = centre;
        if (target.AnchorMax != centre)
            target.AnchorMax = centre;
        var size = source.Size;
        target.SetSizeWithCurrentAnchors(0, size.X);
        target.SetSizeWithCurrentAnchors(1, size.Y);
        var scale = source.Transform.LossyScale;
        var parentScale = target.Transform.Parent?.LossyScale ?? Vector3.One;
        var local = new Vector3(Ratio(scale.X, parentScale.X), Ratio(scale.Y, parentScale.Y), Ratio(scale.Z, parentScale.Z));
        if (target.Transform.LocalScale != local)
            target.Transform.LocalScale = local;
        target.Transform.Position = source.Transform.Position;
    }

    private static float Ratio(float value, float of) => of == 0f ? value : value / of;

    protected override void OnLateFrame()
    {
        foreach (var (target, source) in _dummies)
            SyncComponent(source, target);
    }

    /// <summary>The lifted element drawn on top: what the player is asked to press, or null.</summary>
    internal RectTransform? TopHighlighted()
    {
        if (_content is null)
            return null;
        var children = _content.Transform.Children;
        for (var i = children.Count - 1; i >= 0; i--)
            if (children[i].SceneObject.ActiveInHierarchy && children[i].SceneObject.GetComponent<RectTransform>() is { } rect)
                return rect;
        return null;
    }
}
