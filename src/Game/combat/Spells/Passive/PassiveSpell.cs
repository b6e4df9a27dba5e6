using Korvane.Engine;

/// <summary>A spell that acts by itself while the hero carries it; its hits are not raised by the tower's power.</summary>
public class PassiveSpell : Spell, IPlayerOwnedEntity
{
    [Data] private SpellType _spellType;

    public override SpellType SpellType => _spellType;

    public override float Damage => SpellData?.Damage ?? 0f;

    // Its throwers shoot pooled projectiles, back in the pool with the reset; kinds that make objects of
    // their own (fireflies, the meteors' cloud, attacks) say so.
    public override bool IsReusable => true;

    public override void ResetForRound()
    {
        ResetParts(Throwers, static thrower => thrower.ResetForRound());
        base.ResetForRound();
    }

    private static readonly List<SpellProjectileThrower> Throwers = [];

    public Entity SceneEntity => this;

    Transform IPlayerOwnedEntity.CachedTransform => CachedTransform;
}
