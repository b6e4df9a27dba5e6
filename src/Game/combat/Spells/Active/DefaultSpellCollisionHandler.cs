using Korvane.Engine;

/// <summary>A damage trigger on a spell template, naming its spell in the editor.</summary>
public sealed class DefaultSpellCollisionHandler : ActiveSpellCollisionHandler
{
    [Data] private ActiveSpell? _activeSpell;

    protected override void OnCreated()
    {
        base.OnCreated();
        Spell = _activeSpell;
    }

    public override void ResetForRound()
    {
        base.ResetForRound();
        Spell = null;
    }
}
