namespace Korvane.Services.Ads;

/// <summary>The advertising network as the ad manager sees it.</summary>
public interface IAdMediationProxy
{
    /// <summary>A rewarded video closed; the flag says whether the reward was earned.</summary>
    event Action<bool>? RewardedVideoFinished;

    void Initialize();
    bool IsInterstitialAvailable();
    bool IsRewardedVideoAvailable();
    void ShowInterstitial();
    void ShowRewardedVideo();
    void ShowBanner();
    void CloseBanner();
}
