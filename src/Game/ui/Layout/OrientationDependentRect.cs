using System.Numerics;
using Korvane.Engine;

namespace Korvane.UI.Components;

/// <summary>
/// A panel laid out one way in portrait and another in landscape: its anchors, place and size (the
/// pivot stays), so side-by-side columns can stack on a tall screen.
/// </summary>
public class OrientationDependentRect : Behaviour
{
    [Data] private Vector2 _portraitAnchorMin;
    [Data] private Vector2 _portraitAnchorMax = Vector2.One;
    [Data] private Vector2 _portraitPosition;
    [Data] private Vector2 _portraitSize;
    [Data] private Vector2 _landscapeAnchorMin;
    [Data] private Vector2 _landscapeAnchorMax = Vector2.One;
    [Data] private Vector2 _landscapePosition;
    [Data] private Vector2 _landscapeSize;

    private readonly Action _onOrientationChanged;

    // Made with the page: pages are first shown inside a round's end or reset.
    public OrientationDependentRect() => _onOrientationChanged = Place;

    protected override void OnEnabled()
    {
        Place();
        GameplayCamera.OrientationChanged += _onOrientationChanged;
    }

    protected override void OnDisabled() => GameplayCamera.OrientationChanged -= _onOrientationChanged;

    private void Place()
    {
        var portrait = GameplayCamera.HasInstance ? GameplayCamera.Instance.IsPortrait : Runtime!.ScreenSize.Y > Runtime.ScreenSize.X;
        var rect = RectTransform.Of(SceneObject);
        rect.AnchorMin = portrait ? _portraitAnchorMin : _landscapeAnchorMin;
        rect.AnchorMax = portrait ? _portraitAnchorMax : _landscapeAnchorMax;
        rect.AnchoredPosition = portrait ? _portraitPosition : _landscapePosition;
        rect.SizeDelta = portrait ? _portraitSize : _landscapeSize;
    }
}
