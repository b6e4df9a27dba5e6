/// <summary>Stand-in for a premium pack's description until the packs land.</summary>
public class PremiumPackDescription
{
    public string ProductId { get; init; } = "";
    public string HelmetId { get; init; } = "";
}
