namespace Korvane.Services;

/// <summary>A product a purchase handed over: its id (a character id for a helmet) and how it is kept.</summary>
public sealed record PurchasedProduct(string Id, ProductType Type);
