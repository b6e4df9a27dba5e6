/*
 * Shows a banner when the followed weapons component reports a selected weapon, then hides it
 * after _displayTime seconds. Setup chooses which component is followed, and null stops following.
 * OnDestroyed drops the subscription and the pending hide.
 */
using Korvane.Engine;
using Korvane.Player.Weapons;

namespace Korvane.UI;

/// <summary>A banner with the icon and name of a weapon just taken in hand, up for a few seconds.</summary>
public class WeaponLine : DisplayableComponent
{
    [Data] private Image? _icon;
    [Data] private TextLocalizator? _nameLabel;
    [Data] private float _displayTime = 2f;
    private DelayedCallHandle _hideDelayedCall;
    private WeaponsComponent? _weaponsComponent;
    private Action<Weapon>? _onWeaponSelected;
    private Action? _hide;

    public void Setup(WeaponsComponent? weapons)
    {
        // Left before the field changes; otherwise selections on the former component would still
        // raise the banner.
        if (_weaponsComponent is not null)
            _weaponsComponent.WeaponSelected -= _onWeaponSelected;
        _weaponsComponent = weapons;
        if (weapons is not null)
            weapons.WeaponSelected += _onWeaponSelected ??= OnWeaponSelected;
    }

    protected override void OnDestroyed()
    {
        if (_weaponsComponent is not null)
            _weaponsComponent.WeaponSelected -= _onWeaponSelected;
        // Keeps a hide still waiting from running on a destroyed banner.
        DelayedCalls.Stop(ref _hideDelayedCall);
    }

    private void OnWeaponSelected(Weapon weapon)
    {
        if (_icon is not null)
            _icon.Sprite = weapon.WeaponAcquisitionIcon;
        _nameLabel?.SetLocalizationKey(weapon.LocalizationKey);
        Show();
        DelayedCalls.AfterSeconds(ref _hideDelayedCall, _displayTime, _hide ??= HideAnimated);
    }

    private void HideAnimated() => Hide(false, null);
}
