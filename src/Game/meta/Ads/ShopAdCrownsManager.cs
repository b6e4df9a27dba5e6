using Korvane.Engine;

namespace Korvane.Services.Ads;

/// <summary>
/// Keeps the day of the shop's crowns ladder: counts every finished video and starts a new day at local
/// midnight, when the app is running then or at the next start. The wait is in real seconds, so a
/// paused game (time scale 0) still changes the day on time.
/// </summary>
public class ShopAdCrownsManager : Behaviour
{
    public const int RewardsCount = 3;

    private DelayedCallHandle _delayedCall;
    private Action? _tryUpdateData;
    private Action<string?>? _onAdFinished;

    protected override void OnCreated()
    {
        TryUpdateData();
        AdManager.AdFinished += _onAdFinished ??= static _ => GameData.Common.ShopCrowns.AdsWatched++;
    }

    protected override void OnDestroyed()
    {
        AdManager.AdFinished -= _onAdFinished;
        DelayedCalls.Stop(ref _delayedCall);
    }

    public void TryUpdateData()
    {
        var midnight = UnbiasedTime.Now.Date.AddDays(1);
        if (GameData.Common.ShopCrowns.TargetDateTime < midnight)
        {
            GameData.Common.ShopCrowns.TargetDateTime = midnight;
            GameData.Common.ShopCrowns.AdsWatched = 0;
            for (var i = 0; i < RewardsCount; i++)
                GameData.Common.ShopCrowns.SetIsRewardCollected(i, false);
        }
        var wait = (float)(GameData.Common.ShopCrowns.TargetDateTime - UnbiasedTime.Now).TotalSeconds;
        DelayedCalls.AfterRealSeconds(ref _delayedCall, wait, _tryUpdateData ??= TryUpdateData);
    }
}
