/// <summary>Stand-in for the shop's purchaser until the meta-game is built: only its success event.</summary>
public static class Purchaser
{
    public static event Action<PurchasedProduct, string>? PurchaseSucceeded;

    internal static void ResetState() => PurchaseSucceeded = null;

    /// <summary>Until the server holds the trophies: the local trophy balance pays, and the grant follows as for any purchase.</summary>
    public static void BuyCharacterWithTrophies(CharacterController character, string source)
    {
        var price = character.PriceData.Price;
        if (price.ResourceType != ResourceType.Trophies || !GameData.Resources.HasEnoughResource(price, true))
            return;
        GameData.Resources.Charge(price);
        RaisePurchaseSucceeded(new PurchasedProduct(character.Id, true), source);
    }

    public static void RaisePurchaseSucceeded(PurchasedProduct product, string source) => PurchaseSucceeded?.Invoke(product, source);
}
