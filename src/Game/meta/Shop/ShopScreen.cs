using Assets.Scripts.Shop;
using Korvane.Engine;

namespace Korvane.UI.Screens.Shop;

/// <summary>
/// The shop page: a grid of catalogue tiles, each bought for its price after a confirmation. Crowns are
/// not sold for other resources, so their entries get no tile. Opened over the not-enough-resources
/// window, the page lifts itself above that window until it hides.
/// </summary>
public class ShopScreen : Screen, ICopiesTemplates
{
    public const string GridItemNotFoundMessage = "Failed to find grid item!";

    [Data] private ShopItem? _shopItemTemplate;
    [Data] private RectTransform? _grid;
    [Data] private Transform? _commonComponentsTransform;
    [Data] private SceneObject? _insterstitialsLabel;

    private readonly List<ShopItem> _shopItems = [];
    private int _defaultSiblingIndex;
    private Transform? _defaultParent;
    private Action<ButtonComponent>? _onItemClick;
    private Action<bool>? _onOptionSelected;

    public override ScreenName ScreenName => ScreenName.Shop;

    public IReadOnlyList<ShopItem> ShopItems => _shopItems;

    protected override void OnCreated()
    {
        base.OnCreated();
        _defaultSiblingIndex = Transform.SiblingIndex;
        _defaultParent = Transform.Parent;
        if (_shopItemTemplate is not null && _grid is not null)
            foreach (var description in Assets.Scripts.Shop.ShopItems.Data)
            {
                if (description.ResourceType == ResourceType.Crowns)
                    continue;
                var o = Runtime!.Instantiate(_shopItemTemplate.SceneObject, _grid.Transform);
                o.SetActive(true);
                var item = o.GetComponent<ShopItem>()!;
                item.Description = description;
                _shopItems.Add(item);
            }
        _insterstitialsLabel?.SetActive(false);
    }

    public void AddCopiedTemplates(List<SceneObject> templates)
    {
        if (_shopItemTemplate is null || _grid is null)
            return;
        foreach (var description in Assets.Scripts.Shop.ShopItems.Data)
            if (description.ResourceType != ResourceType.Crowns)
                templates.Add(_shopItemTemplate.SceneObject);
    }

    protected override void OnEnabled()
    {
        base.OnEnabled();
        foreach (var item in _shopItems)
            item.Click += _onItemClick ??= OnItemClick;
        WindowsManager.ShopConfirmationDialog.OptionSelected += _onOptionSelected ??= OnOptionSelected;
    }

    protected override void OnDisabled()
    {
        base.OnDisabled();
        foreach (var item in _shopItems)
            item.Click -= _onItemClick;
        WindowsManager.ShopConfirmationDialog.OptionSelected -= _onOptionSelected;
    }

    public override void Show()
    {
        base.Show();
        var deficit = WindowsManager.ResourceDeficitWindow;
        if (deficit.IsShown && deficit.Transform.Parent is { } windows)
        {
            Transform.SetParent(windows, true);
            Transform.SiblingIndex = deficit.Transform.SiblingIndex + 1;
        }
        if (EscapeComponent?.InterfaceButton is { } back)
        {
            // Above the page's own content: the confirmation dialog is a window, drawn over the page anyway.
            // It stays on the sheet: the sheet scales as it comes and goes, so a world placement kept
            // across a move then would put the button astray.
            back.Transform.SetAsLastSibling();
        }
    }

    public override void Hide(Screen nextScreen, bool immediate, Action? callback)
    {
        if (nextScreen.ScreenName == ScreenName.Characters)
        {
            GameplayCamera.ZoomIn();
            LevelController.Instance.ZoomToHero();
        }
        Hide(immediate, callback);
    }

    public override void Hide(bool immediate, Action? callback)
    {
        WindowsManager.ShopConfirmationDialog.Hide(immediate, null);
        base.Hide(immediate, () =>
        {
            if (EscapeComponent?.InterfaceButton is { } back && _commonComponentsTransform is not null)
            {
                back.Transform.SetParent(_commonComponentsTransform, true);
                back.Transform.SetAsFirstSibling();
            }
            if (_defaultParent is not null && !ReferenceEquals(Transform.Parent, _defaultParent))
            {
                Transform.SetParent(_defaultParent, true);
                Transform.SiblingIndex = _defaultSiblingIndex;
            }
            callback?.Invoke();
        });
    }

    private void OnItemClick(ButtonComponent button)
    {
        if (button is not ShopItem { Description: { } description })
            return;
        var dialog = WindowsManager.ShopConfirmationDialog;
        dialog.Description = description;
        dialog.Show();
    }

    private void OnOptionSelected(bool yes)
    {
        if (!yes || WindowsManager.ShopConfirmationDialog.Description is not { } description)
            return;
        // The tile that pays is found before anything is charged: no charge without its reward.
        var item = Find(description.ProductId);
        if (item is null)
        {
            Log.Error(GridItemNotFoundMessage, this);
            return;
        }
        if (!GameData.Resources.HasEnoughResource(description.Price, true))
            return;
        GameData.Resources.Charge(description.Price);
        ResourceRewardEffect.SpawnPaid(description.ResourceType, description.ResourceCount, RectTransform.Of(item.SceneObject));
    }

    private ShopItem? Find(string productId)
    {
        foreach (var item in _shopItems)
            if (item.Description?.ProductId == productId)
                return item;
        return null;
    }
}
