using Korvane.Engine;

namespace Korvane.Player.Characters;

/// <summary>What a character costs: rewarded videos that unlock it, or a price. Each character makes its own, so a refit fills it in place.</summary>
[FilledInPlace]
public sealed class PriceData
{
    [Data] private int _requiredAdsCount;
    [Data] private Money _price = new(0, ResourceType.Coins);

    public int RequiredAdsCount => _requiredAdsCount;

    public Money Price => _price;
}
