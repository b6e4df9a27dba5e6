/*
 * Places the element on enabling, then again at each orientation change until it is disabled.
 * Changes missed while disabled are made up by the placement in OnEnabled.
 */
using System.Numerics;
using Korvane.Engine;

namespace Korvane.UI.Components;

/// <summary>An element that sits in one place in portrait and another in landscape.</summary>
public class OrientationDependentComponent : Behaviour
{
    [Data] private Vector2 _portraitPosition;
    [Data] private Vector2 _landscapePosition;

    private Action? _onOrientationChanged;

    protected override void OnEnabled()
    {
        Place();
        GameplayCamera.OrientationChanged += _onOrientationChanged ??= Place;
    }

    protected override void OnDisabled() => GameplayCamera.OrientationChanged -= _onOrientationChanged;

    private void Place()
    {
        // Without a camera instance the screen size decides; a square screen, such as 1080 by
        // 1080, counts as landscape.
        var portrait = GameplayCamera.HasInstance ? GameplayCamera.Instance.IsPortrait : Runtime!.ScreenSize.Y > Runtime.ScreenSize.X;
        RectTransform.Of(SceneObject).AnchoredPosition = portrait ? _portraitPosition : _landscapePosition;
    }
}
