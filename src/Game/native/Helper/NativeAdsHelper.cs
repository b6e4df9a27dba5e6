/*
 * Forwards the game's ad requests to static methods of the native entry class, with no arguments.
 * The void wrappers go through Call, while the two availability queries go through CallBool and
 * hand back the native answer. How an interstitial or reward video ended is not returned here: it
 * arrives later as text on NativeBridge, which raises its static events.
 */
using Plindor.Scripts.Logger;

namespace Plindor.Scripts.Native.Helper;

/// <summary>The advertising calls of the native part, one wrapper per native method.</summary>
public static class NativeAdsHelper
{
    public static void Bridge_InitializeAds() => Call(nameof(Bridge_InitializeAds), "Android_InitializeAds");
    public static void Bridge_ShowBannerAds() => Call(nameof(Bridge_ShowBannerAds), "Android_ShowBannerAds");
    public static void Bridge_CloseBannerAds() => Call(nameof(Bridge_CloseBannerAds), "Android_CloseBannerAds");
    public static bool Bridge_InterstitialAdAvilable() => CallBool(nameof(Bridge_InterstitialAdAvilable), "Android_InterstitialAdAvilable");
    public static void Bridge_ShowInterstitialAds() => Call(nameof(Bridge_ShowInterstitialAds), "Android_ShowInterstitialAds");
    public static bool Bridge_RewardVideoIsAvailable() => CallBool(nameof(Bridge_RewardVideoIsAvailable), "Android_RewardVideoIsAvailable");
    public static void Bridge_ShowRewardVideoAds() => Call(nameof(Bridge_ShowRewardVideoAds), "Android_ShowRewardVideoAds");
    public static void Bridge_ShowNativeAds() => Call(nameof(Bridge_ShowNativeAds), "Android_ShowNativeAds");
    public static void Bridge_CloseNativeAds() => Call(nameof(Bridge_CloseNativeAds), "Android_CloseNativeAds");
    public static void Bridge_ShowPromoWindowAds() => Call(nameof(Bridge_ShowPromoWindowAds), "Android_ShowPromoWindowAds");
    public static void Bridge_ClosePromoWindowAds() => Call(nameof(Bridge_ClosePromoWindowAds), "Android_ClosePromoWindowAds");
    /// <summary>
    /// The native name is spelled out because it can't be derived from the wrapper's: this one
    /// gains an "Ads" ending.
    /// </summary>
    public static void Bridge_ShowTestSuit() => Call(nameof(Bridge_ShowTestSuit), "Android_ShowTestSuitAds");

    // The availability query runs every frame an ad button is shown: no log text is built while the log is off.
    private static void Call(string wrapper, string method)
    {
        if (PlindorLogger.bDebug)
            PlindorLogger.Log(wrapper + " == Android");
        // Reading the handle goes through the NativeBridgeCalls singleton, which creates it on
        // first use and then reuses it.
        NativeBridgeCalls.SendAndroidSDKFactory.CallStatic(method);
    }

    /// <summary>
    /// Same path as Call, but the native result is returned unchanged.
    /// </summary>
    private static bool CallBool(string wrapper, string method)
    {
        if (PlindorLogger.bDebug)
            PlindorLogger.Log(wrapper + " == Android");
        return NativeBridgeCalls.SendAndroidSDKFactory.CallStaticBool(method);
    }
}
