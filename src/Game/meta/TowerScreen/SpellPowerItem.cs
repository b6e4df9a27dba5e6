/*
 * Sells levels of spell power, but offers them only once the tower has reached its maximum level.
 * OnEnabled picks the available or unavailable content and, while the tower is unfinished, watches
 * its level so that TowerLevelOnChanged can swap the two. The upgrade button charges the price,
 * raises the stored power and has UpdateIncreasePowerButton redraw the labels.
 */
using System.Globalization;
using Korvane.Engine;

namespace Korvane.UI.Screens.Tower;

/// <summary>The spell-power tile: once the whole tower stands, every level of power makes active spells hit harder.</summary>
public class SpellPowerItem : Behaviour
{
    [Data] private SceneObject? _unavailableContent;
    [Data] private SceneObject? _availableContent;
    [Data] private ButtonComponent? _upgradeButton;
    [Data] private Label? _levelLabel;
    [Data] private Label? _priceLabel;

    private Action<SecureInt32>? _onTowerLevelChanged;
    private Action<ButtonComponent>? _onUpgrade;
    /// <summary>
    /// Tells OnDisabled whether there is a subscription to remove, since a tile enabled with a
    /// finished tower makes none.
    /// </summary>
    private bool _watchesLevel;

    protected override void OnEnabled()
    {
        UpdateIncreasePowerButton();
        var built = (int)GameData.Tower.CurrentLevel.Value >= GameData.Tower.MaxLevel;
        _unavailableContent?.SetActive(!built);
        _availableContent?.SetActive(built);
        if (!built)
        {
            GameData.Tower.CurrentLevel.Changed += _onTowerLevelChanged ??= TowerLevelOnChanged;
            _watchesLevel = true;
        }
        ButtonComponent.Subscribe(_upgradeButton, _onUpgrade ??= UpgradeButtonOnClick);
    }

    protected override void OnDisabled()
    {
        if (_watchesLevel && _onTowerLevelChanged is not null)
            GameData.Tower.CurrentLevel.Changed -= _onTowerLevelChanged;
        _watchesLevel = false;
        ButtonComponent.Unsubscribe(_upgradeButton, _onUpgrade);
    }

    private void TowerLevelOnChanged(SecureInt32 level)
    {
        // Levels below the maximum change nothing here. After the swap the subscription simply
        // stays until OnDisabled.
        if ((int)level != GameData.Tower.MaxLevel)
            return;
        _unavailableContent?.SetActive(false);
        _availableContent?.SetActive(true);
    }

    /// <summary>The damage factor the next level of power brings, and its price.</summary>
    public void UpdateIncreasePowerButton()
    {
        // Shows the factor after the next purchase, not the present one: power 3 with a multiplier
        // of 0.2 gives (3 + 1) * 0.2 + 1, shown as 1.8.
        if (_levelLabel is not null)
            _levelLabel.Text = NextPowerFactor((int)GameData.Tower.Power, GameSettings.PowerSpellDamageMultiplier);
        if (_priceLabel is not null)
            _priceLabel.Text = GameData.Tower.PowerUpgradePrice.ToString();
    }

    // The setting goes through decimal so that 0.2 reads as 0.2, not as the float's binary neighbour.
    public static string NextPowerFactor(int power, float multiplier) =>
        ((power + 1) * (double)(decimal)multiplier + 1).ToString("G15", CultureInfo.InvariantCulture);

    private void UpgradeButtonOnClick(ButtonComponent _)
    {
        var price = GameData.Tower.PowerUpgradePrice;
        if (!GameData.Resources.HasEnoughResource(price, true))
            return;
        GameData.Resources.Charge(price);
        GameData.Tower.Power = new SecureInt32((int)GameData.Tower.Power + 1);
        // The tile does not listen for changes of power, so it has to redraw factor and price
        // itself after a purchase.
        UpdateIncreasePowerButton();
    }
}
