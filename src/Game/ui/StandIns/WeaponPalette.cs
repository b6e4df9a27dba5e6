namespace Korvane.UI;

/// <summary>Stand-in for the weapon palette (weapon HUD) until its issue lands: shown and hidden like any element.</summary>
public class WeaponPalette : DisplayableComponent
{
    public void Setup(CharacterController? hero)
    {
    }
}
