/*
 * Gives the tests an interface without a window: the constructor starts a HeadlessHost and puts
 * one canvas on it, static helpers place elements at plain coordinates, and Swipe and Tap play
 * fingers over frames. Frames pass when the host is stepped, which Resize, Swipe and Tap do
 * themselves and the element helpers do not.
 */
using System.Numerics;

namespace Korvane.Engine.Tests.UI;

/// <summary>A headless host with one canvas at a given screen size, and helpers to build elements.</summary>
internal sealed class UiScene
{
    public UiScene(int width = 1280, int height = 720, CanvasScaler? scalerSettings = null)
    {
        Host = new HeadlessHost(new RuntimeOptions { ScreenSize = new Vector2(width, height) });
        Canvas = NewCanvas("Canvas", 0, scalerSettings);
    }

    public HeadlessHost Host { get; }
    public Runtime Runtime => Host.Runtime;
    public Canvas Canvas { get; }
    public RectTransform Root => Canvas.RectTransform;
    public InterfaceSystem Interface => Runtime.GetSystem<InterfaceSystem>()!;

    public Canvas NewCanvas(string name, int sortOrder, CanvasScaler? scalerSettings = null)
    {
        var o = new SceneObject(name);
        o.AddComponent<RectTransform>();
        // The settings object only carries values: these three are copied to a scaler made on the
        // canvas's own object, and anything else set on it is not taken over.
        if (scalerSettings is not null)
        {
            var scaler = o.AddComponent<CanvasScaler>();
            scaler.ReferenceResolution = scalerSettings.ReferenceResolution;
            scaler.MatchWidthOrHeight = scalerSettings.MatchWidthOrHeight;
            scaler.ScaleMode = scalerSettings.ScaleMode;
        }
        var canvas = o.AddComponent<Canvas>();
        canvas.SortOrder = sortOrder;
        return canvas;
    }

    /// <summary>An element placed by its lower-left corner and size, anchored to the parent's lower left.</summary>
    public static RectTransform Box(string name, RectTransform parent, float x, float y, float w, float h)
    {
        var rect = RectTransform.Create(name, parent);
        rect.AnchorMin = rect.AnchorMax = Vector2.Zero;
        rect.Pivot = Vector2.Zero;
        rect.SizeDelta = new Vector2(w, h);
        rect.AnchoredPosition = new Vector2(x, y);
        return rect;
    }

    public static Image ImageBox(string name, RectTransform parent, float x, float y, float w, float h)
    {
        var image = Box(name, parent, x, y, w, h).SceneObject.AddComponent<Image>();
        return image;
    }

    public void Resize(int width, int height)
    {
        Runtime.ScreenSize = new Vector2(width, height);
        Host.Step();
    }

    /// <summary>Presses finger 0 at <paramref name="from"/>, moves in equal steps to <paramref name="to"/> one per frame, then lifts.</summary>
    public void Swipe(Vector2 from, Vector2 to, int steps, bool release = true)
    {
        // Runs steps + 1 frames, plus one for the lift: 8 steps take 10 frames. Without the
        // release the finger stays down only until the caller's next step.
        Host.Touches.Hold(0, from);
        Host.Step();
        for (var i = 1; i <= steps; i++)
        {
            // The cast keeps integer division from giving 0 for all but the last step.
            Host.Touches.Hold(0, Vector2.Lerp(from, to, i / (float)steps));
            Host.Step();
        }
        if (release)
            Host.Step();
    }

    public void Tap(Vector2 at, int finger = 0)
    {
        // The finger is down in the first frame; nothing holds it for the second, so it lifts
        // there.
        Host.Touches.Hold(finger, at);
        Host.Step();
        Host.Step();
    }
}
