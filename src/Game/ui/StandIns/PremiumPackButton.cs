using Korvane.UI.Components;

namespace Korvane.UI;

/// <summary>Stand-in for the start page's premium-pack button until the packs land.</summary>
public class PremiumPackButton : TimeoutButtonComponent
{
}
