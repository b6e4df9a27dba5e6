namespace Korvane.Services;

/// <summary>How a bought product is kept: used up, owned for good, or for a time.</summary>
public enum ProductType
{
    Consumable = 0,
    NonConsumable = 1,
    Subscription = 2,
}
