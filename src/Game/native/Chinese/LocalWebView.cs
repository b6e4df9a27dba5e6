using Korvane.Engine;

namespace Assets.Scripts.Services.Chinese;

/// <summary>
/// A full-screen view of a local page with a tool bar. The page is drawn by the native part; this side
/// holds its address and asks for it to be shown.
/// </summary>
public sealed class LocalWebView : Behaviour
{
    /// <summary>The native web view's class; a build setting shared with the native part.</summary>
    public const string WebViewClassName = "com.korvane.webview.LocalWebView";

    public bool ShowToolbar { get; set; }

    public string Url { get; set; } = "";

    public int Loads { get; private set; }

    public void Load()
    {
        Loads++;
        Log.Info("LocalWebView: loading " + Url);
    }

    public void Show(bool fade, string transition, float duration)
    {
        var native = (Runtime ?? Runtime.Current!).Native;
        new NativeClass(native, WebViewClassName).CallStatic("show", Url, ShowToolbar ? "toolbar" : "plain", fade ? "fade" : "none", transition,
            duration.ToString(System.Globalization.CultureInfo.InvariantCulture));
    }
}
