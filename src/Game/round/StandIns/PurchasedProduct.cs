/// <summary>A product bought in the shop.</summary>
public sealed record PurchasedProduct(string Id, bool IsOneTime);
