using Korvane.Engine;

/// <summary>
/// Base of every spell object the hero carries as a child. The hero sets <see cref="Owner"/> right
/// after creating it, so the creation step cannot use it yet.
/// </summary>
public abstract class Spell : Entity
{
    public const string MissingDataMessage = "Unable to find SpellData for spell: ";

    public abstract SpellType SpellType { get; }

    public virtual CharacterController? Owner { get; set; }

    /// <summary>A kind whose every piece of round state <see cref="ResetForRound"/> undoes, so a kept hero may keep it.</summary>
    public virtual bool IsReusable => false;

    /// <summary>Back to the state its template makes, unowned; the hero brings it back in where a new one would be made.</summary>
    public virtual void ResetForRound()
    {
        Owner = null;
        if (SceneObject.Origin is { } template)
            TemplateLook.Restore(SceneObject, template);
    }

    /// <summary>Resets each of the spell's parts of one kind, found in a list the kind keeps for it.</summary>
    protected void ResetParts<T>(List<T> scratch, Action<T> reset) where T : class
    {
        scratch.Clear();
        SceneObject.GetComponentsInChildren(scratch, includeInactive: true);
        foreach (var part in scratch)
            reset(part);
        scratch.Clear();
    }

    /// <summary>This spell's row of the table; null (logged) when the table lacks it.</summary>
    public SpellsData.SpellData? SpellData { get; private set; }

    /// <summary>One hit's damage: the row's, raised by the tower's power. Without a row a hit deals nothing.</summary>
    public virtual float Damage => SpellData is { } data
        ? data.Damage * (GameSettings.PowerSpellDamageMultiplier * (int)GameData.Tower.Power + 1f)
        : 0f;

    protected override void OnCreated()
    {
        base.OnCreated();
        SpellData = SpellsData.GetElementBySpellType(SpellType);
        if (SpellData is null)
            Log.Error(MissingDataMessage + SpellType, this);
    }
}
