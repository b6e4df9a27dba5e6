namespace Korvane.Level;

/// <summary>The spell scroll a hero picks up in a level; for now a plain pooled entity that keeps its spell.</summary>
public class SpellItem : Entity
{
    public SpellType SpellType { get; private set; }

    public void SetSpell(SpellType spellType) => SpellType = spellType;
}
