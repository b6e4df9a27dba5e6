/*
 * Builds a row of slots from a weapons component and turns taps into a lock on one weapon. Setup
 * fills slots in the component's order, cloning the template only when it runs out, and Attach
 * connects a slot to the tap handler. That handler changes the lock, redraws the marks and then
 * selects the tapped weapon.
 */
using Korvane.Engine;
using Korvane.Player.Weapons;

namespace Korvane.UI;

/// <summary>One slot per weapon of the hero; tapping a slot holds the hero on that weapon, tapping it again lets go.</summary>
public class WeaponPalette : DisplayableComponent
{
    [Data] private WeaponSlot? _weaponSlot;
    private readonly List<WeaponSlot> _weaponSlots = [];
    private WeaponsComponent? _weaponsComponent;
    private Action<ButtonComponent>? _onSlotClick;

    public IReadOnlyList<WeaponSlot> Slots => _weaponSlots;

    public void Setup(WeaponsComponent? weapons)
    {
        _weaponsComponent = weapons;
        if (weapons is null)
            return;
        var i = 0;
        foreach (var weapon in weapons)
        {
            // Slots are reused by position: with 3 present and 5 weapons, the first 3 are set up
            // again and 2 are created.
            if (i == _weaponSlots.Count)
            {
                if (_weaponSlot is null)
                    return;
                var slot = SceneObject.Instantiate(_weaponSlot.SceneObject, Transform).GetComponent<WeaponSlot>()!;
                slot.SceneObject.SetActive(true);
                _weaponSlots.Add(slot);
                // A palette already active has had its OnEnabled, so the new slot is attached
                // here; otherwise OnEnabled does it.
                if (Enabled && SceneObject.ActiveInHierarchy)
                    Attach(slot);
            }
            _weaponSlots[i].Setup(weapon);
            i++;
        }
    }

    protected override void OnEnabled()
    {
        foreach (var slot in _weaponSlots)
            Attach(slot);
    }

    protected override void OnDisabled()
    {
        foreach (var slot in _weaponSlots)
            slot.Click -= _onSlotClick;
    }

    private void Attach(WeaponSlot slot)
    {
        // Removing first keeps one tap from being handled twice if the slot is already attached.
        slot.Click -= _onSlotClick;
        slot.Click += _onSlotClick ??= WeaponSlotOnClick;
        slot.UpdateView();
        slot.SetLockMark(_weaponsComponent is { IsWeaponLocked: true } weapons && weapons.ActiveWeapon.Type == slot.WeaponType);
    }

    private void WeaponSlotOnClick(ButtonComponent button)
    {
        if (_weaponsComponent is not { } weapons || button is not WeaponSlot tapped)
            return;
        // Locked on A, a tap on A unlocks and a tap on B keeps the lock but moves it to B.
        // ActiveWeapon is read before SelectWeapon below can change it.
        weapons.IsWeaponLocked = !(weapons.IsWeaponLocked && weapons.ActiveWeapon.Type == tapped.WeaponType);
        foreach (var slot in _weaponSlots)
            slot.SetLockMark(weapons.IsWeaponLocked && ReferenceEquals(slot, tapped));
        weapons.SelectWeapon(tapped.WeaponType);
    }
}
