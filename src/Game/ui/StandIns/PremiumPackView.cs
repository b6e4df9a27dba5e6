using Korvane.Engine;

namespace Korvane.UI;

/// <summary>Stand-in for a premium pack's offer on the game-over page until its issue lands: shown and hidden like any element.</summary>
public class PremiumPackView : DisplayableComponent
{
    [Data] private string _productId = "";

    public string ProductId => _productId;
}
