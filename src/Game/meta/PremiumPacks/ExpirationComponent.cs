using Korvane.Engine;
using Korvane.UI.Components;

namespace Korvane.UI;

/// <summary>Counts a pack card down to its offer's end and hides the card when the offer runs out.</summary>
public class ExpirationComponent : Behaviour
{
    [Data] private PremiumPackView? _premiumPackView;
    [Data] private TimeoutComponent? _timeoutLabel;

    protected override void OnEnabled()
    {
        if (_premiumPackView is not null && _timeoutLabel is not null)
            _timeoutLabel.TargetDatetime = GameData.PremiumPacks.GetData(_premiumPackView.ProductId).ExpirationTime;
    }

    protected override void OnFrame()
    {
        if (_premiumPackView is null || _timeoutLabel is null || _timeoutLabel.RemainingTime > TimeSpan.Zero)
            return;
        if (_premiumPackView.SceneObject.ActiveSelf && !_premiumPackView.IsHiding)
            _premiumPackView.Hide(false, null);
    }
}
