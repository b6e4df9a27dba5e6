/// <summary>Stand-in for the shop's purchaser until the meta-game is built: only its success event.</summary>
public static class Purchaser
{
    public static event Action<PurchasedProduct, string>? PurchaseSucceeded;

    internal static void ResetState() => PurchaseSucceeded = null;

    public static void RaisePurchaseSucceeded(PurchasedProduct product, string source) => PurchaseSucceeded?.Invoke(product, source);
}
