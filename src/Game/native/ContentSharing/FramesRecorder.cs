using Korvane.Engine;

namespace Korvane.Services.ContentSharing;

/// <summary>
/// Captures the screen at moments worth sharing: the interface is hidden (and the watermark shown) for
/// the frame, and the drawn picture becomes <see cref="ScreenshotFrame"/>, one texture reused by every capture.
/// </summary>
public sealed class FramesRecorder : SceneSingleton<FramesRecorder>
{
    [Data] private SceneObject? _watermark;
    [Data] private List<Transform> _disableableGraphicRoots = [];

    private RenderTexture? _screenshotFrame;
    private RenderTexture? _cachedRenderTexture;
    private readonly List<Graphic> _graphicComponents = [];
    private Action? _onRoundFinished;
    private DelayedCallHandle _roomCall;
    private const int GraphicsRoomAfterFrames = 120;
    private bool _toldBlank;

    /// <summary>The latest capture, or none before the first.</summary>
    public static RenderTexture? ScreenshotFrame => HasInstance ? Instance._screenshotFrame : null;

    protected override void OnCreated()
    {
        base.OnCreated();
        if (!ReferenceEquals(Instance, this))
            return;
        GameController.RoundFinished += _onRoundFinished ??= OnRoundFinished;
        // The screen-sized texture is made with the scene, not in the first round's last frame.
        var size = (Runtime ?? Runtime.Current!).ScreenSize;
        TextureFor(Math.Max(1, (int)size.X), Math.Max(1, (int)size.Y));
        _roomCall = DelayedCalls.Instance.AfterFrames(GraphicsRoomAfterFrames, MakeRoomForGraphics);
    }

    // Room for the first capture's graphics, made on a quiet frame of the start page (not the scene's own):
    // collected at the first capture, the list grew in a round's last frame. Which of them the capture
    // hides is still decided then.
    private void MakeRoomForGraphics()
    {
        if (_graphicComponents.Count > 0)
            return;
        foreach (var root in _disableableGraphicRoots)
            if (root.IsAlive())
                root.SceneObject.GetComponentsInChildren(_graphicComponents, includeInactive: true);
        _graphicComponents.Clear();
    }

    private RenderTexture TextureFor(int width, int height)
    {
        // A rotation changes either side; a texture of the old shape would crop or fail.
        if (_cachedRenderTexture is null || _cachedRenderTexture.Width != width || _cachedRenderTexture.Height != height)
        {
            _cachedRenderTexture = new RenderTexture(width, height);
            _cachedRenderTexture.WritePixels(width, height);
        }
        return _cachedRenderTexture;
    }

    protected override void OnDestroyed()
    {
        base.OnDestroyed();
        GameController.RoundFinished -= _onRoundFinished;
        DelayedCalls.Stop(ref _roomCall);
        _cachedRenderTexture = null;
    }

    private static void OnRoundFinished() => TakeScreenshot(null, true);

    public static void TakeScreenshot(Action? takeScreenshotCallback, bool showWaterMark) =>
        Instance.Take(takeScreenshotCallback, showWaterMark);

    private void Take(Action? callback, bool showWaterMark)
    {
        if (_graphicComponents.Count == 0)
            CollectGraphics();
        foreach (var graphic in _graphicComponents)
            graphic.Enabled = false;
        if (showWaterMark)
            _watermark?.SetActive(true);
        var runtime = Runtime ?? Runtime.Current!;
        // The host reads the frame straight into the texture: a second screen-sized copy is never made.
        var texture = TextureFor(Math.Max(1, (int)runtime.ScreenSize.X), Math.Max(1, (int)runtime.ScreenSize.Y));
        var capture = new Capture(this, callback, showWaterMark, texture, texture.Version);
        runtime.ScreenCapture?.RequestCapture(texture);
        DelayedCalls.Instance.EndOfFrame(static capture => capture.Recorder.Finish(capture), capture);
    }

    // Only what is enabled at the first capture is hidden then and ever after.
    private void CollectGraphics()
    {
        foreach (var root in _disableableGraphicRoots)
            if (root.IsAlive())
                root.SceneObject.GetComponentsInChildren(_graphicComponents, includeInactive: true);
        for (var i = _graphicComponents.Count - 1; i >= 0; i--)
            if (!_graphicComponents[i].Enabled)
                _graphicComponents.RemoveAt(i);
    }

    private void Finish(Capture capture)
    {
        var texture = capture.Texture;
        // Every round end captures: a host that draws nothing says so once, not every round.
        if (texture.Version == capture.Version)
        {
            texture.WritePixels(texture.Width, texture.Height).Clear();
            if (!_toldBlank)
                Log.Warning("FramesRecorder: this host draws nothing to capture; the screenshots are blank");
            _toldBlank = true;
        }
        _screenshotFrame = texture;
        if (capture.ShowWaterMark)
            _watermark?.SetActive(false);
        foreach (var graphic in _graphicComponents)
            if (graphic.IsAlive())
                graphic.Enabled = true;
        capture.Callback?.Invoke();
    }

    private sealed record Capture(FramesRecorder Recorder, Action? Callback, bool ShowWaterMark, RenderTexture Texture, int Version);
}
