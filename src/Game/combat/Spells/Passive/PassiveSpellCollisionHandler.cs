using Korvane.Engine;

/// <summary>A damage trigger on a passive spell's template, naming its spell in the editor.</summary>
public sealed class PassiveSpellCollisionHandler : SpellCollisionHandler<PassiveSpell>
{
    [Data] private PassiveSpell? _spell;

    protected override void OnCreated()
    {
        base.OnCreated();
        Spell = _spell;
    }
}
