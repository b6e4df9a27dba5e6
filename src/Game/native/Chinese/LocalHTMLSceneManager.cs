using Korvane.Engine;

namespace Assets.Scripts.Services.Chinese;

/// <summary>Opens the publisher's privacy policy and terms of service, local pages among the read-only asset files.</summary>
public sealed class LocalHTMLSceneManager : SceneSingleton<LocalHTMLSceneManager>
{
    public const string PrivacyPolicyPage = "StreamingAssets/privacy_policy.html";
    public const string TermsOfServicePage = "StreamingAssets/terms_of_service.html";
    public const string WebViewObjectName = "WebView";

    public void LoadFromFilePrivazy() => ShowPage(PrivacyPolicyPage);

    public void LoadFromFileService() => ShowPage(TermsOfServicePage);

    private void ShowPage(string relativePath)
    {
        var holder = SceneObject.Find(WebViewObjectName) ?? new SceneObject(WebViewObjectName);
        // Each page opened reuses the one view rather than stacking another on the object.
        var view = holder.GetComponent<LocalWebView>() ?? holder.AddComponent<LocalWebView>();
        view.ShowToolbar = true;
        var runtime = Runtime ?? Runtime.Current!;
        var file = Path.GetFullPath(Path.Combine(runtime.Assets.Root, relativePath));
        if (!File.Exists(file))
            Log.Error($"LocalHTMLSceneManager: the page {relativePath} is missing from the app's files");
        view.Url = new Uri(file).AbsoluteUri;
        view.Load();
        view.Show(false, "none", 0.4f);
    }
}
