using Korvane.Engine;
using Korvane.UI.Components;

namespace Korvane.UI.Windows;

/// <summary>
/// One follower kind in the follower window: its picture and name, a switch that sends it out with the
/// hero, and its price in stars while it is not the player's.
/// </summary>
public class FollowerWindowItem : Behaviour
{
    [Data] private Image? _icon;
    [Data] private TextLocalizator? _nameLabel;
    [Data] private SceneObject? _availableBackground;
    [Data] private SceneObject? _unavailableBackground;
    [Data] private ToggleComponent? _selectionToggle;
    [Data] private ButtonComponent? _buyButton;
    [Data] private Label? _buyPriceLabel;
    [Data] private SceneObject? _buyButtonGetLabel;

    private FollowerType _followerType;
    // The price's text, made again only when the price is another.
    private string? _priceText;
    private int _pricedAt;
    private readonly Action<ToggleComponent, bool> _onToggle;
    private readonly Action<ButtonComponent> _onBuy;
    private readonly Action<bool> _onOption;
    private readonly Action<FollowerType?> _onSelection;

    // Made with the row (the window's rows are copied ahead), not at its first showing.
    public FollowerWindowItem()
    {
        _onToggle = OnToggleChanged;
        _onBuy = OnBuyClick;
        _onOption = OnOptionSelected;
        _onSelection = ShowSelection;
    }

    public ToggleComponent? SelectionToggle => _selectionToggle;
    public ButtonComponent? BuyButton => _buyButton;

    public FollowerType FollowerType
    {
        get => _followerType;
        set
        {
            _followerType = value;
            if (!FollowersData.Data.TryGetValue(value, out var data))
                return;
            if (_icon is not null)
            {
                _icon.Sprite = data.Icon;
                // The picture hangs where its own pivot lies (sprites keep it already in 0..1 of their size).
                if (data.Icon is { } sprite)
                    _icon.RectTransform.Pivot = sprite.Pivot;
                _icon.SetNativeSize();
            }
            _nameLabel?.SetLocalizationKey(data.Name);
        }
    }

    protected override void OnEnabled()
    {
        UpdateState();
        if (_selectionToggle is not null)
            _selectionToggle.State.Changed += _onToggle;
        ButtonComponent.Subscribe(_buyButton, _onBuy);
        WindowsManager.FollowerConfirmationDialog.OptionSelected += _onOption;
        GameData.Followers.SelectedFollowerType.Changed += _onSelection;
        ShowSelection(GameData.Followers.SelectedFollowerType.Value);
    }

    protected override void OnDisabled()
    {
        if (_selectionToggle is not null)
            _selectionToggle.State.Changed -= _onToggle;
        ButtonComponent.Unsubscribe(_buyButton, _onBuy);
        WindowsManager.FollowerConfirmationDialog.OptionSelected -= _onOption;
        GameData.Followers.SelectedFollowerType.Changed -= _onSelection;
    }

    public void UpdateState()
    {
        var available = GameData.Followers.GetIsFollowerAvailable(_followerType);
        _availableBackground?.SetActive(available);
        _unavailableBackground?.SetActive(!available);
        var price = FollowersData.Data.TryGetValue(_followerType, out var data) ? data.Price : 0;
        _buyButton?.SceneObject.SetActive(!available && price > 0);
        if (_buyPriceLabel is not null)
        {
            if (_priceText is null || price != _pricedAt)
                (_priceText, _pricedAt) = (Money.ToString(price, ResourceType.Stars), price);
            _buyPriceLabel.Text = _priceText;
            _buyPriceLabel.SceneObject.SetActive(true);
        }
        _buyButtonGetLabel?.SetActive(false);
    }

    // Showing the stored choice is not a choice of the player's: the switch is moved unheard.
    private void ShowSelection(FollowerType? selected)
    {
        if (_selectionToggle is null)
        {
            UpdateState();
            return;
        }
        _selectionToggle.State.Changed -= _onToggle;
        UpdateState();
        _selectionToggle.State.Value = selected == _followerType;
        _selectionToggle.State.Changed += _onToggle;
    }

    private void OnToggleChanged(ToggleComponent toggle, bool on)
    {
        // A choice of the player's ends a follower test drive at once.
        if (GameData.Followers.TestDriveFollowerType.HasValue)
        {
            GameData.Followers.TestDriveFollowerType = null;
            GameController.Instance.FollowersTestDriveCounter = 0;
        }
        GameData.Followers.SelectedFollowerType.Value = on ? _followerType : null;
    }

    private void OnBuyClick(ButtonComponent _)
    {
        var dialog = WindowsManager.FollowerConfirmationDialog;
        dialog.FollowerType = _followerType;
        dialog.Show();
    }

    private void OnOptionSelected(bool yes)
    {
        if (!yes || WindowsManager.FollowerConfirmationDialog.FollowerType != _followerType)
            return;
        var price = FollowersData.Data.TryGetValue(_followerType, out var data) ? data.Price : 0;
        if (!GameData.Resources.HasEnoughResource(ResourceType.Stars, price, true))
            return;
        GameData.Resources.Charge(ResourceType.Stars, price);
        GameData.Followers.TestDriveFollowerType = null;
        GameController.Instance.FollowersTestDriveCounter = 0;
        GameData.Followers.SetWasFollowerSaved(_followerType, true);
        UpdateState();
        FollowersManager.Instance.ResetFollowers();
    }
}
