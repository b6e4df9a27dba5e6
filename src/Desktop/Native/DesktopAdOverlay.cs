/*
 * Show builds a canvas of its own and puts this behaviour on the button, so a click there closes
 * the overlay. OnFrame runs the countdown; at zero it posts the reward callback once and relabels
 * the button. Close posts the close callback with "rewarded" or "skipped" and destroys the whole
 * tree. A static field holds the overlay on screen, and DesktopNativePlatform reports no video
 * available while IsShowing is true.
 */
using System.Globalization;
using System.Numerics;
using Korvane.Engine;

namespace Korvane.Desktop;

/// <summary>
/// The desktop's stand-in rewarded video: a dark full-window overlay counting down in real time. Its
/// button skips (no reward) while the countdown runs and closes with the reward once it is over; the
/// answer reaches the game as the native part's reward and close callbacks.
/// </summary>
public sealed class DesktopAdOverlay : Behaviour, IPointerClickHandler
{
    private static DesktopAdOverlay? _current;

    private float _remaining;
    private bool _rewarded;
    /// <summary>
    /// Matches no countdown value, so the first running frame fills the label that Show leaves
    /// empty.
    /// </summary>
    private int _shownSeconds = -1;
    private Label? _countdown;
    private Label? _buttonText;

    /// <summary>
    /// An overlay left over from another runtime does not count, so it cannot block Show in the
    /// current one.
    /// </summary>
    public static bool IsShowing => _current.IsAlive() && ReferenceEquals(_current!.Runtime, Runtime.Current);

    /// <summary>The button's rectangle, for scripted players.</summary>
    public RectTransform? Button { get; private set; }

    public static DesktopAdOverlay? Current => IsShowing ? _current : null;

    public static void Show(Runtime runtime, float seconds)
    {
        // A second request leaves the running countdown alone and posts no callbacks of its own.
        if (IsShowing)
            return;
        var root = RectTransform.Create("DesktopAdOverlay");
        root.SceneObject.AddComponent<CanvasScaler>().ReferenceResolution = new Vector2(1280, 720);
        root.SceneObject.GetComponent<CanvasScaler>()!.MatchWidthOrHeight = 0.5f;
        root.SceneObject.AddComponent<Canvas>().SortOrder = 1000;
        var dim = Stretch(RectTransform.Create("Dim", root));
        dim.SceneObject.AddComponent<Image>().Color = Color.FromHex("#101018");
        var title = Place(RectTransform.Create("Title", root), new Vector2(0.5f, 0.5f), new Vector2(0, 120), new Vector2(900, 90));
        AddLabel(title, LocalizationText.GetText("AdOverlayTitle"), 64, Color.White);
        var countdown = Place(RectTransform.Create("Countdown", root), new Vector2(0.5f, 0.5f), new Vector2(0, 20), new Vector2(900, 70));
        var button = Place(RectTransform.Create("Button", root), new Vector2(0.5f, 0.5f), new Vector2(0, -110), new Vector2(260, 90));
        button.SceneObject.AddComponent<Image>().Color = Color.FromHex("#E84A5F");
        var buttonText = Stretch(RectTransform.Create("Text", button));
        var overlay = button.SceneObject.AddComponent<DesktopAdOverlay>();
        overlay._remaining = seconds;
        overlay._countdown = AddLabel(countdown, "", 40, Color.FromHex("#FFD23F"));
        overlay._buttonText = AddLabel(buttonText, LocalizationText.GetText("AdOverlaySkip"), 40, Color.White);
        overlay._buttonText.RaycastTarget = false;
        overlay.Button = button;
        _current = overlay;
    }

    protected internal override void OnFrame()
    {
        if (_rewarded)
            return;
        // Unscaled time keeps the countdown running at the same pace whatever the game's time
        // scale.
        _remaining -= Runtime!.Clock.UnscaledDeltaTime;
        if (_remaining <= 0f)
        {
            // Stops later frames from posting the reward again, and makes Close answer "rewarded".
            // The reward is posted here, ahead of the close callback, while the overlay is still
            // up.
            _rewarded = true;
            DesktopNativePlatform.Post(Runtime, "Bridge_RewardVideoFinishedAdsCallBack", "true");
            _countdown!.Text = LocalizationText.GetText("AdOverlayDone");
            _buttonText!.Text = LocalizationText.GetText("Close");
            return;
        }
        // Rounding up shows 5 from just under 5 seconds down to just above 4, and 1 for the last
        // 0.2; 0 is never shown, as the branch above takes over. The text is rebuilt only when
        // this number changes.
        var seconds = (int)MathF.Ceiling(_remaining);
        if (seconds == _shownSeconds)
            return;
        _shownSeconds = seconds;
        _countdown!.Text = LocalizationText.GetText("AdOverlayCountdown").Replace("{0}", seconds.ToString(CultureInfo.InvariantCulture), StringComparison.Ordinal);
    }

    public void OnPointerClick(PointerEvent e) => Close();

    /// <summary>Skips (before the countdown ends) or closes with the reward (after).</summary>
    public void Close()
    {
        var runtime = Runtime!;
        DesktopNativePlatform.Post(runtime, "Bridge_RewardVideoCloseFinishedAdsCallBack", _rewarded ? "rewarded" : "skipped");
        // This behaviour sits on the button, so destroying its own object would leave the dim
        // image and the labels on screen.
        runtime.Destroy(GetRoot().SceneObject);
        _current = null;
    }

    private Transform GetRoot()
    {
        var t = Transform;
        while (t.Parent is not null)
            t = t.Parent;
        return t;
    }

    private static RectTransform Stretch(RectTransform rect)
    {
        rect.AnchorMin = Vector2.Zero;
        rect.AnchorMax = Vector2.One;
        // With the anchors at opposite corners, a zero size delta makes the rectangle exactly as
        // large as its parent.
        rect.SizeDelta = Vector2.Zero;
        return rect;
    }

    private static RectTransform Place(RectTransform rect, Vector2 anchor, Vector2 position, Vector2 size)
    {
        // Both anchors at one point make SizeDelta the plain size, and the position an offset from
        // that point: (0, 120) puts the title 120 units above the centre.
        rect.AnchorMin = anchor;
        rect.AnchorMax = anchor;
        rect.AnchoredPosition = position;
        rect.SizeDelta = size;
        return rect;
    }

    private static Label AddLabel(RectTransform rect, string text, float size, Color color)
    {
        var label = rect.SceneObject.AddComponent<Label>();
        label.Text = text;
        label.FontSize = size;
        label.Alignment = TextAnchor.MiddleCenter;
        label.Wrapping = false;
        label.Color = color;
        // The button's text lies over its image; it must let clicks through so that they land on
        // the button.
        label.RaycastTarget = false;
        return label;
    }
}
