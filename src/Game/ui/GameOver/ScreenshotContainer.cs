/*
 * Shows a captured frame in a rectangle resized to the frame's proportions. ShowDeathScreenshot
 * shows the recorder's frame at once if there is one; otherwise it leaves a delayed call that
 * shows it when it arrives. Disabling the object stops that call.
 */
using System.Numerics;
using Korvane.Engine;
using Korvane.Services.ContentSharing;

namespace Korvane.UI;

/// <summary>The death screenshot, sized to the capture's shape: the shorter side keeps the rectangle's first width.</summary>
public class ScreenshotContainer : DisplayableComponent
{
    [Data] private RectTransform? _rectTransform;
    [Data] private RawImage? _rawImage;

    private float? _baseSize;
    private DelayedCallHandle _screenshotSetterDelayedCall;
    private static readonly Func<bool> FrameMissing = static () => FramesRecorder.ScreenshotFrame is null;
    private Action? _showFrame;

    public void Show(RenderTexture? texture)
    {
        if (texture is null)
            return;
        var rect = _rectTransform ?? RectTransform.Of(SceneObject);
        // Measured only at the first showing, since later ones would read a width this method has
        // already changed.
        _baseSize ??= rect.Rect.Width;
        var size = _baseSize.Value;
        // With a base of 300, a 1920 by 1080 texture gives about 533 by 300, and 1080 by 1920
        // gives 300 by about 533.
        rect.SizeDelta = texture.Height < texture.Width
            ? new Vector2(size * texture.Width / texture.Height, size)
            : new Vector2(size, size * texture.Height / texture.Width);
        if (_rawImage is not null)
            _rawImage.Texture = texture;
        SceneObject.SetActive(true);
    }

    public void ShowDeathScreenshot()
    {
        if (FramesRecorder.ScreenshotFrame is { } frame)
        {
            Show(frame);
            return;
        }
        DelayedCalls.AfterConditionInvalid(ref _screenshotSetterDelayedCall, FrameMissing, _showFrame ??= () => Show(FramesRecorder.ScreenshotFrame));
    }

    public void Hide() => SceneObject.SetActive(false);

    protected override void OnDisabled() => DelayedCalls.Stop(ref _screenshotSetterDelayedCall);
}
