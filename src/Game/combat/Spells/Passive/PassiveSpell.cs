using Korvane.Engine;

/// <summary>A spell that acts by itself while the hero carries it; its hits are not raised by the tower's power.</summary>
public class PassiveSpell : Spell, IPlayerOwnedEntity
{
    [Data] private SpellType _spellType;

    public override SpellType SpellType => _spellType;

    public override float Damage => SpellData?.Damage ?? 0f;

    public Entity SceneEntity => this;

    Transform IPlayerOwnedEntity.CachedTransform => CachedTransform;
}
