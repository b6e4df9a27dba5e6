/*
 * Fixes the reward and its label once at creation; when the video finishes, it moves the next
 * offer time forward and spawns the same reward.
 */
using Korvane.Engine;

namespace Korvane.UI;

/// <summary>The daily game-over offer: a resource reward for a video, drawn once per showing of the game.</summary>
public class DailyOfferComponent : AdButtonComponent
{
    public const string AdTagName = "DailyCrownsOffer";

    [Data] private RewardInformation _reward = new();
    [Data] private RectTransform? _spawnRect;
    [Data] private Label? _amountLabel;

    /// <summary>
    /// The stored time must be strictly in the past, and a rewarded video must be ready as well.
    /// </summary>
    public static bool IsAvailable => GameData.NextDailyCrownsOfferTime < UnbiasedTime.UtcNow && Services.Ads.AdManager.IsRewardedVideoAdReady;

    public RewardInformation Reward => _reward;

    protected override void OnCreated()
    {
        AdTag = AdTagName;
        base.OnCreated();
        // Runs before the label is written, so the label and the later payout read the same
        // amount.
        _reward.RecalculateResourceAmount();
        if (_amountLabel is not null)
            _amountLabel.Text = Money.ToString(_reward.ResourceAmount, _reward.ResourceType);
        OnAdFinished = OnFinished;
    }

    private void OnFinished()
    {
        GameData.NextDailyCrownsOfferTime = UnbiasedTime.UtcNow + GameSettings.DailyCrownsOfferPeriod;
        ResourceRewardEffect.Spawn(_reward.ResourceType, _reward.ResourceAmount, _spawnRect);
    }
}
