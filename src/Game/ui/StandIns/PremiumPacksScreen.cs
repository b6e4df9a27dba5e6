namespace Korvane.UI;

/// <summary>Stand-in for the premium-pack page: it keeps the pack it was set up with.</summary>
public class PremiumPacksScreen : StandInScreen
{
    public PremiumPackDescription? Description { get; private set; }

    public void Setup(PremiumPackDescription description) => Description = description;
}
