using Korvane.Engine;

namespace Assets.Scripts.Shop;

/// <summary>The shop's catalogue, in display order.</summary>
public sealed class ShopItems : SingletonResourcesAsset<ShopItems>
{
    [Data] private List<ShopItemDescription> _data = [];

    public static List<ShopItemDescription> Data => Instance?._data ?? [];

    /// <summary>Entries made in code that replace the asset's (tests).</summary>
    internal static void Override(List<ShopItemDescription> data)
    {
        if (Instance is { } items)
            items._data = data;
    }

    internal static void Reset() => ResetInstance();
}
