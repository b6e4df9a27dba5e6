/*
 * Translates the native bridge's static events and calls into the interface AdManager uses.
 * AdManager creates it under its own transform, calls Initialize and then listens to
 * RewardedVideoFinished. A show clears the reward flag, the native reward callback sets it, and
 * the close callback raises the event with its value, so nothing is reported until the video
 * closes.
 */
using Korvane.Engine;
using Plindor.Scripts.Native;
using Plindor.Scripts.Native.Helper;

namespace Korvane.Services.Ads;

/// <summary>
/// The advertising network behind the native part: the reward callbacks since the last show decide,
/// the last one counting, and the close callback reports them.
/// </summary>
public sealed class NativeAdMediationProxy : Behaviour, IAdMediationProxy
{
    public event Action<bool>? RewardedVideoFinished;

    private bool _isRewardedVideoIncentivized;

    public static NativeAdMediationProxy Create(Transform parent)
    {
        var o = new SceneObject("NativeAdMediationProxy");
        o.Transform.SetParent(parent, false);
        return o.AddComponent<NativeAdMediationProxy>();
    }

    public void Initialize()
    {
        // Handlers are attached before the native part starts, so a callback raised during
        // initialisation is heard. Call this once per object: a second call would attach each
        // handler twice, while OnDestroyed removes each only once.
        NativeBridge.AdBannerClickFinshed += OnBannerClick;
        NativeBridge.AdInterstitialFinished += OnInterstitialFinished;
        NativeBridge.AdRewardVideoFinished += OnRewardVideoFinished;
        NativeBridge.AdRewardVideoCloseFinished += OnRewardVideoClosed;
        NativeAdsHelper.Bridge_InitializeAds();
    }

    protected override void OnDestroyed()
    {
        // The bridge's events are static and would otherwise keep calling this object after its
        // destruction.
        NativeBridge.AdBannerClickFinshed -= OnBannerClick;
        NativeBridge.AdInterstitialFinished -= OnInterstitialFinished;
        NativeBridge.AdRewardVideoFinished -= OnRewardVideoFinished;
        NativeBridge.AdRewardVideoCloseFinished -= OnRewardVideoClosed;
    }

    public bool IsInterstitialAvailable() => NativeAdsHelper.Bridge_InterstitialAdAvilable();

    public bool IsRewardedVideoAvailable() => NativeAdsHelper.Bridge_RewardVideoIsAvailable();

    public void ShowInterstitial() => NativeAdsHelper.Bridge_ShowInterstitialAds();

    public void ShowRewardedVideo()
    {
        // Cleared before the native call, so a reward from the previous video cannot count for
        // this one, and a video closed without a reward callback reports false.
        _isRewardedVideoIncentivized = false;
        NativeAdsHelper.Bridge_ShowRewardVideoAds();
    }

    public void ShowBanner() => NativeAdsHelper.Bridge_ShowBannerAds();

    public void CloseBanner() => NativeAdsHelper.Bridge_CloseBannerAds();

    private void OnRewardVideoFinished(bool isIncentivized)
    {
        Log.Info("Native ad mediation proxy to reward video finished: " + isIncentivized);
        // The value is overwritten, not accumulated: true followed by false reports false at the
        // close.
        _isRewardedVideoIncentivized = isIncentivized;
    }

    private void OnRewardVideoClosed()
    {
        Log.Info("Native ad mediation proxy to reward video close");
        RewardedVideoFinished?.Invoke(_isRewardedVideoIncentivized);
    }

    private static void OnBannerClick(bool _) => Log.Info("Native ad mediation proxy to banner click");

    private static void OnInterstitialFinished(bool _) => Log.Info("Native ad mediation proxy to intersititial finished");
}
