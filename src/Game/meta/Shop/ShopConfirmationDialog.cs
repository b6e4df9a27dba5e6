using Assets.Scripts.Shop;
using Korvane.Engine;
using Korvane.UI.Windows;

namespace Korvane.UI.Screens.Shop;

/// <summary>Asks before a shop purchase, showing the tile it would buy; a tap on that tile says yes too.</summary>
public class ShopConfirmationDialog : DialogWindow
{
    [Data] private ShopItem? _shopItem;

    private Action<ButtonComponent>? _onItemClick;

    public ShopItemDescription? Description
    {
        get => _shopItem?.Description;
        set
        {
            if (_shopItem is not null)
                _shopItem.Description = value;
        }
    }

    // Until a tile is chosen the dialog shows the first one the shop sells, never an empty tile.
    protected override void OnCreated()
    {
        base.OnCreated();
        if (Description is not null)
            return;
        foreach (var description in ShopItems.Data)
            if (description.ResourceType != ResourceType.Crowns)
            {
                Description = description;
                return;
            }
    }

    protected override void OnEnabled()
    {
        base.OnEnabled();
        ButtonComponent.Subscribe(_shopItem, _onItemClick ??= OnItemClick);
    }

    protected override void OnDisabled()
    {
        base.OnDisabled();
        ButtonComponent.Unsubscribe(_shopItem, _onItemClick);
    }

    private void OnItemClick(ButtonComponent _)
    {
        Hide(false, null);
        OnOptionSelected(true);
    }
}
