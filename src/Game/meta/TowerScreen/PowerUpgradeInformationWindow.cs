/*
 * Fills in the tower's spell power and the resulting damage bonus whenever the window is shown; it
 * does not follow later changes of power.
 */
using System.Globalization;
using Korvane.Engine;

namespace Korvane.UI.Windows;

/// <summary>The tower's spell power and the damage bonus it gives active spells.</summary>
public class PowerUpgradeInformationWindow : Window
{
    [Data] private TextLocalizator? _spellPowerLabel;
    [Data] private Label? _incrementLabel;

    public override void Show()
    {
        base.Show();
        var power = (int)GameData.Tower.Power;
        _spellPowerLabel?.SetParams(power.ToString(CultureInfo.InvariantCulture));
        // P0 multiplies by 100 and drops decimals: a multiplier of 0.2 at power 3 reads as plus 60
        // percent.
        if (_incrementLabel is not null)
            _incrementLabel.Text = string.Format(CultureInfo.CurrentCulture, "+{0:P0}", GameSettings.PowerSpellDamageMultiplier * power);
    }
}
