/*
 * Shows one toast at a time: Show destroys a toast still on screen, builds a new canvas with a
 * strip and a label, and puts this behaviour on its root. OnFrame then counts down and destroys
 * that root with everything under it. The static field is not cleared when the time runs out, so
 * it has to pass IsAlive before it is used.
 */
using System.Numerics;
using Korvane.Engine;

namespace Korvane.Desktop;

/// <summary>The desktop's share sheet: a strip at the bottom of the window saying where the picture was saved, for a few seconds.</summary>
public sealed class DesktopShareToast : Behaviour
{
    private const float Seconds = 4f;

    private static DesktopShareToast? _current;

    private float _remaining = Seconds;

    public static void Show(Runtime runtime, string path)
    {
        if (_current.IsAlive())
            runtime.Destroy(_current!.SceneObject);
        var root = RectTransform.Create("DesktopShareToast");
        var scaler = root.SceneObject.AddComponent<CanvasScaler>();
        scaler.ReferenceResolution = new Vector2(1280, 720);
        scaler.MatchWidthOrHeight = 0.5f;
        root.SceneObject.AddComponent<Canvas>().SortOrder = 900;
        var strip = RectTransform.Create("Strip", root);
        strip.AnchorMin = new Vector2(0f, 0f);
        strip.AnchorMax = new Vector2(1f, 0f);
        strip.Pivot = new Vector2(0.5f, 0f);
        strip.AnchoredPosition = new Vector2(0f, 16f);
        // The anchors span the full width, so -80 is taken off it: a canvas 1280 units wide gives
        // a strip of 1200, with 40 free on each side.
        strip.SizeDelta = new Vector2(-80f, 64f);
        strip.SceneObject.AddComponent<Image>().Color = Color.FromHex("#1B0F05DD");
        var text = RectTransform.Create("Text", strip);
        text.AnchorMin = Vector2.Zero;
        text.AnchorMax = Vector2.One;
        text.SizeDelta = new Vector2(-30f, 0f);
        var label = text.SceneObject.AddComponent<Label>();
        label.Text = LocalizationText.GetText("DesktopShareSaved").Replace("{0}", path, StringComparison.Ordinal);
        label.FontSize = 22;
        // A long path shrinks from size 22 towards 12 to stay on its single line.
        label.BestFit = true;
        label.BestFitMinSize = 12;
        label.BestFitMaxSize = 22;
        label.Alignment = TextAnchor.MiddleCenter;
        label.Wrapping = false;
        label.Color = Color.White;
        label.RaycastTarget = false;
        _current = root.SceneObject.AddComponent<DesktopShareToast>();
    }

    protected internal override void OnFrame()
    {
        // Unscaled, so the toast also goes away while game time is slowed or stopped.
        _remaining -= Runtime!.Clock.UnscaledDeltaTime;
        if (_remaining <= 0f)
            Runtime.Destroy(SceneObject);
    }
}
