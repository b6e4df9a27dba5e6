/*
 * Draws a catalogue entry on a tile: assigning Description fills the labels and the picture at
 * once. ShopScreen creates one tile per entry it sells and reads the entry back on a click, while
 * ShopConfirmationDialog reassigns its single tile.
 */
using Assets.Scripts.Shop;
using Korvane.Engine;

namespace Korvane.UI.Screens.Shop;

/// <summary>One tile of the shop's grid: the amount it gives, its picture, its price and its profit badge.</summary>
public class ShopItem : ButtonComponent
{
    [Data] private Label? _resourceCount;
    [Data] private Image? _productIcon;
    [Data] private Label? _price;
    [Data] private Label? _profitLabel;

    private ShopItemDescription? _description;

    public ShopItemDescription? Description
    {
        get => _description;
        set
        {
            _description = value;
            // Null clears only the stored entry; the labels and picture keep what they last
            // showed.
            if (value is null)
                return;
            if (_resourceCount is not null)
                _resourceCount.Text = value.ResourceCount.ToString(System.Globalization.CultureInfo.InvariantCulture);
            if (_productIcon is not null)
            {
                // An entry without a picture leaves the present sprite in place, yet its size is
                // still applied.
                if (value.ProductImage is not null)
                    _productIcon.Sprite = value.ProductImage;
                RectTransform.Of(_productIcon.SceneObject).SizeDelta = value.ProductImageSize;
            }
            if (_price is not null)
                _price.Text = value.Price.ToString();
            if (_profitLabel is not null)
            {
                // The label's parent is switched, so the whole badge goes when the profit is 0 or
                // less; a profit of 20 reads "+20%".
                _profitLabel.Transform.Parent?.SceneObject.SetActive(value.Profit > 0);
                _profitLabel.Text = "+" + value.Profit.ToString(System.Globalization.CultureInfo.InvariantCulture) + "%";
            }
        }
    }
}
