using Korvane.Engine;
using Plindor.Scripts.Logger;

namespace Plindor.Scripts.Native;

/// <summary>
/// The target of the native part's callbacks (engine messages with one string). Each handler turns
/// its text into one of the static events; game code listens to those, never to the wire form.
/// </summary>
public sealed class NativeBridge : Behaviour
{
    public static NativeBridge? _Instance;

    public static event Action<bool>? AdBannerClickFinshed;
    public static event Action<bool>? AdInterstitialFinished;
    public static event Action<bool>? AdRewardVideoFinished;
    public static event Action? AdRewardVideoCloseFinished;
    public static event Action<bool>? BridgeSocialInitialized;
    public static event Action<string>? BridgeSocialVerifiedFinished;
    public static event Action<bool>? BridgePermissionsRequestFinished;

    protected override void OnCreated() => _Instance = this;

    /// <summary>"true" or "false", any case, spaces around ignored; anything else is no flag.</summary>
    public static bool TryParseFlag(string? text, out bool flag)
    {
        var word = text?.Trim();
        if (string.Equals(word, "true", StringComparison.OrdinalIgnoreCase))
        {
            flag = true;
            return true;
        }
        flag = false;
        return string.Equals(word, "false", StringComparison.OrdinalIgnoreCase);
    }

    public void Bridge_SetDebugCallBack(string flag)
    {
        if (TryParseFlag(flag, out var value))
            PlindorLogger.SetDebug(value);
    }

    public void Bridge_BannerClickFinshedAdsCallBack(string flag) => RaiseFlag(nameof(Bridge_BannerClickFinshedAdsCallBack), flag, AdBannerClickFinshed);

    public void Bridge_InterstitialFinishedAdsCallBack(string flag) => RaiseFlag(nameof(Bridge_InterstitialFinishedAdsCallBack), flag, AdInterstitialFinished);

    public void Bridge_RewardVideoFinishedAdsCallBack(string flag) => RaiseFlag(nameof(Bridge_RewardVideoFinishedAdsCallBack), flag, AdRewardVideoFinished);

    public void Bridge_RewardVideoCloseFinishedAdsCallBack(string text)
    {
        LogCallback(nameof(Bridge_RewardVideoCloseFinishedAdsCallBack), text);
        AdRewardVideoCloseFinished?.Invoke();
    }

    public void Bridge_SocialNetworkingSignInCallBack(string flag) => RaiseFlag(nameof(Bridge_SocialNetworkingSignInCallBack), flag, BridgeSocialInitialized);

    /// <summary>"age,openId,AuthenticatedType name", passed on as it came; the open id names an account, so it is not logged.</summary>
    public void Bridge_AuthenticatedCallBack(string fields)
    {
        LogCallback(nameof(Bridge_AuthenticatedCallBack), "(verification answer)");
        BridgeSocialVerifiedFinished?.Invoke(fields);
    }

    public void Bridge_PermissionsRequestCallback(string flag) => RaiseFlag(nameof(Bridge_PermissionsRequestCallback), flag, BridgePermissionsRequestFinished);

    private static void RaiseFlag(string handler, string text, Action<bool>? handlers)
    {
        LogCallback(handler, text);
        if (TryParseFlag(text, out var flag))
            handlers?.Invoke(flag);
    }

    private static void LogCallback(string handler, string text) => PlindorLogger.LogError(handler + ": " + text);

    internal static void ResetState()
    {
        _Instance = null;
        AdBannerClickFinshed = null;
        AdInterstitialFinished = null;
        AdRewardVideoFinished = null;
        AdRewardVideoCloseFinished = null;
        BridgeSocialInitialized = null;
        BridgeSocialVerifiedFinished = null;
        BridgePermissionsRequestFinished = null;
    }
}
