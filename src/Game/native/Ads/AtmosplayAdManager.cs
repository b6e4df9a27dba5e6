using Korvane.Engine;

namespace Korvane.Services.Ads;

/// <summary>The window-advertisement network: not offered in this edition, so never ready.</summary>
public sealed class AtmosplayAdManager : SceneSingleton<AtmosplayAdManager>
{
    [Data] private SceneObject? _canvasObj;
    [Data] public string AtmosplayAds_App_ID_WindowAd = "";
    [Data] public string AtmosplayAds_AdUnit_ID_WindowAd = "";

    /// <summary>Never raised: no window advertisement is ever asked for.</summary>
    public static event Action? AtmosplayWindowFailToShow
    {
        add { }
        remove { }
    }

    public SceneObject? CanvasObject => _canvasObj;

    public static bool IsAtmosplayWindowAdReady => false;

    public static void ShowAtmosplayWindow(SceneObject? window)
    {
    }

    public static void HideAtmosplayWindow()
    {
    }
}
