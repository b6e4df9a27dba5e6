/*
 * Holds the data of one shop entry, set through its Data fields or the longer constructor and only
 * read afterwards. ShopItem draws it, and ShopScreen charges its Price and pays out its
 * ResourceCount.
 */
using System.Numerics;
using Korvane.Engine;

namespace Assets.Scripts.Shop;

/// <summary>One catalogue entry of the shop: what a tile gives, for what price, with its picture and profit badge.</summary>
public sealed class ShopItemDescription
{
    /// <summary>
    /// Must be unique in the catalogue: ShopScreen finds the paying tile by the first match.
    /// </summary>
    [Data] private string _productId = "";
    [Data] private ResourceType _resourceType;
    [Data] private int _resourceCount;
    [Data] private Money _price = new(0, ResourceType.Coins);
    [Data] private Sprite? _productImage;
    [Data] private Vector2 _productImageSize = new(120f, 120f);
    [Data] private int _profit;

    public ShopItemDescription()
    {
    }

    /// <summary>
    /// Entries made this way have no picture and keep the 120 by 120 size.
    /// </summary>
    public ShopItemDescription(string productId, ResourceType resourceType, int resourceCount, Money price, int profit = 0)
    {
        _productId = productId;
        _resourceType = resourceType;
        _resourceCount = resourceCount;
        _price = price;
        _profit = profit;
    }

    public string ProductId => _productId;
    public ResourceType ResourceType => _resourceType;
    public int ResourceCount => _resourceCount;
    public Money Price => _price;
    public Sprite? ProductImage => _productImage;
    public Vector2 ProductImageSize => _productImageSize;
    public int Profit => _profit;
}
