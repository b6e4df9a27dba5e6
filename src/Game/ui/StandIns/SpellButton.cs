namespace Korvane.UI;

/// <summary>Stand-in for the spell button until the spell HUD lands.</summary>
public class SpellButton : ButtonComponent
{
    public ActiveSpell? Spell { get; private set; }

    public void UpdateSpell(ActiveSpell spell) => Spell = spell;
}
