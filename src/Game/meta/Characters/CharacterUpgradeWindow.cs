using System.Globalization;
using Korvane.Engine;

namespace Korvane.UI.Windows;

/// <summary>
/// Compares a character's level and weapons with those of the next level, the one weapon the next
/// level improves lit up. Only the red dragon is upgraded here, for its price.
/// </summary>
public class CharacterUpgradeWindow : Window
{
    public const string UpgradeSource = "UpgradeWindow";

    [Data] private Image? _icon;
    [Data] private TextLocalizator? _nameLabel;
    [Data] private Label? _currentLevelLabel;
    [Data] private UpgradableWeaponItem[] _currentWeapons = [];
    [Data] private Label? _nextLevelLabel;
    [Data] private UpgradableWeaponItem[] _nextWeapons = [];
    [Data] private ButtonComponent? _upgradeButton;
    [Data] private Label? _priceLabel;

    private CharacterController? _character;
    private Action<ButtonComponent>? _onUpgrade;

    public CharacterController? Character => _character;

    protected override void OnEnabled()
    {
        base.OnEnabled();
        ButtonComponent.Subscribe(_upgradeButton, _onUpgrade ??= UpgradeButtonOnClick);
    }

    protected override void OnDisabled()
    {
        base.OnDisabled();
        ButtonComponent.Unsubscribe(_upgradeButton, _onUpgrade);
    }

    public void Setup(CharacterController character)
    {
        _character = character;
        Screens.CharacterPicture.Apply(_icon, character.PreviewSprite);
        _nameLabel?.SetLocalizationKey(character.Name);
        var level = GameData.Characters.GetCharacterLevel(character.Id);
        if (_currentLevelLabel is not null)
            _currentLevelLabel.Text = level.ToString(CultureInfo.InvariantCulture);
        if (_nextLevelLabel is not null)
            _nextLevelLabel.Text = (level + 1).ToString(CultureInfo.InvariantCulture);
        Fill(_currentWeapons, character, level, -1);
        Fill(_nextWeapons, character, level + 1, level);
        if (_priceLabel is not null)
            _priceLabel.Text = "";
    }

    // The slot j lights up when level = j + 1: the next level upgrades exactly that slot.
    private static void Fill(UpgradableWeaponItem[] items, CharacterController character, int level, int litLevel)
    {
        var j = 0;
        foreach (var weapon in character.GetCharacterLevelWeapons(level))
        {
            if (j >= items.Length)
                break;
            var item = items[j];
            if (item.Icon is not null)
            {
                item.Icon.Sprite = weapon.WeaponPaletteIcon;
                (item.Icon.Transform.Parent?.SceneObject ?? item.Icon.SceneObject).SetActive(true);
            }
            item.CartoonLight?.SetActive(litLevel == j + 1);
            j++;
        }
        for (; j < items.Length; j++)
        {
            if (items[j].Icon is { } icon)
                (icon.Transform.Parent?.SceneObject ?? icon.SceneObject).SetActive(false);
            items[j].CartoonLight?.SetActive(false);
        }
    }

    private void UpgradeButtonOnClick(ButtonComponent _)
    {
        if (_character is not { } character || character.Id != GameSettings.CharacterIds.RedDragon)
            return;
        // At the top level nothing is charged: there is no level left to pay for.
        if (GameData.Characters.GetCharacterLevel(character.Id) >= GameSettings.MaxCharacterLevel)
            return;
        var price = character.PriceData.Price;
        if (!GameData.Resources.HasEnoughResource(price, true))
            return;
        GameData.Resources.Charge(price);
        GameController.Instance.LevelUpCharacter(character.Id, UpgradeSource);
        Setup(character);
    }

    /// <summary>One weapon slot of a row: its icon, and the light on the slot the next level improves.</summary>
    public sealed class UpgradableWeaponItem
    {
        [Data] public Image? Icon;
        [Data] public SceneObject? CartoonLight;
    }
}
