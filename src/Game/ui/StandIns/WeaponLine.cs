namespace Korvane.UI;

/// <summary>Stand-in for the weapon acquisition line (weapon HUD) until its issue lands: shown and hidden like any element.</summary>
public class WeaponLine : DisplayableComponent
{
    public void Setup(CharacterController? hero)
    {
    }
}
