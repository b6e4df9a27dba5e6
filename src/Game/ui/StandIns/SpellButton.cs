namespace Korvane.UI;

/// <summary>Stand-in for the spell button until the spell HUD lands.</summary>
public class SpellButton : ButtonComponent
{
    public SpellType Spell { get; private set; }

    public void UpdateSpell(SpellType spell) => Spell = spell;
}
