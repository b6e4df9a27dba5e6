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
    /// an invisible copy keeps its place in the layout, and the element follows that copy every late frame.
    /// </summary>
    public void HighlightComponent(Component element, bool syncComponent)
    {
        var rect = RectTransform.Of(element.SceneObject);
        var transform = rect.Transform;
        if (!_highlightedObjectsData.ContainsKey(rect))
            _highlightedObjectsData[rect] = new HighlightedObjectData(transform.Parent, transform.SiblingIndex);
        if (syncComponent && !_dummies.ContainsKey(rect) && transform.Parent is { } parent)
        {
            var size = rect.Size;
            var position = transform.Position;
            var copy = Runtime!.Instantiate(element.SceneObject, parent);
            copy.Name = element.SceneObject.Name;
            copy.Transform.SiblingIndex = transform.SiblingIndex;
            var group = copy.GetComponent<CanvasGroup>() ?? copy.AddComponent<CanvasGroup>();
            group.Alpha = 0f;
            group.BlocksPointer = false;
            var placeholder = RectTransform.Of(copy);
            _dummies[rect] = placeholder;
            placeholder.Transform.Position = position;
            placeholder.SetSizeWithCurrentAnchors(0, size.X);
            placeholder.SetSizeWithCurrentAnchors(1, size.Y);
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
            Runtime?.Destroy(placeholder.SceneObject);
        }
    }

    /// <summary>The target takes the source's visibility, size and place on screen.</summary>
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
        target.Transform.Position = source.Transform.Position;
    }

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
