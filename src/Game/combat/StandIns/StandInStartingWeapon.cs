using Korvane.Engine;
using Korvane.Player.Weapons;

/// <summary>
/// Stand-in for the weapon chests until they are built: on the hero's first frame of play, its first
/// weapon comes into hand (and is owned), as a chest of that weapon would do. It waits for the frame
/// hook so that the weapons have had their own first frame and show the change.
/// </summary>
public class StandInStartingWeapon : Behaviour
{
    protected override void OnFrame()
    {
        Enabled = false;
        if (GetComponent<CharacterController>()?.WeaponsComponent is not { } weapons)
            return;
        foreach (var weapon in weapons)
        {
            weapons.SelectWeapon(weapon.Type);
            if (weapon.Level.Value == 0)
                weapons.ImproveWeapon(weapon.Type);
            return;
        }
    }
}
