/// <summary>Stand-in for the premium-pack sequence until the packs land: no pack is offered.</summary>
public static class PremiumPackManager
{
    public static PremiumPackDescription? ActivePremiumPackDescription { get; set; }

    public static void TryDeactivatePack(PremiumPackDescription pack)
    {
        if (ReferenceEquals(ActivePremiumPackDescription, pack))
            ActivePremiumPackDescription = null;
    }
}
