/*
 * Turns a meteor's contact with the ground or a living monster into a blast. Both ways lead to
 * Detonate, which takes an explosion from the pool, moves it to the meteor, passes on the spell
 * and disposes of the meteor. Dispose hides the sprite at once, while the base still waits to
 * release the object, and ResetObject shows it again for the next use.
 */
using Korvane.Engine;
using Korvane.Player.Weapons;
using Korvane.Units.Monsters;

/// <summary>A falling meteor: it deals nothing itself but explodes on the ground or on the first monster.</summary>
public sealed class ArmageddonMeteor : PassiveSpellProjectile
{
    [Data] private MeteorExplosion? _explosionTemplate;
    [Data] private ParticleSystem? _particles;
    [Data] private SpriteRenderer? _spriteRenderer;

    protected override void OnTriggerBegin(Collider other)
    {
        if (other.SceneObject.Layer == (int)global::Layer.Ground)
        {
            Detonate();
            return;
        }
        base.OnTriggerBegin(other);
    }

    /// <summary>
    /// The base is not called, so the touch itself brings no damage, hit sound or camera shake.
    /// </summary>
    public override void HandleMonsterCollision(Monster monster) => Detonate();

    public override void Dispose()
    {
        base.Dispose();
        if (_spriteRenderer is not null)
            _spriteRenderer.Enabled = false;
    }

    public override void ResetObject()
    {
        base.ResetObject();
        if (_spriteRenderer is not null)
            _spriteRenderer.Enabled = true;
        _particles?.Play();
    }

    private void Detonate()
    {
        if (!SceneObject.ActiveInHierarchy)
            return;
        if (_explosionTemplate is not null && ProjectilesPool.GetInstance(_explosionTemplate, activateInstance: true) is { } explosion)
        {
            explosion.Transform.Position = Transform.Position;
            if (Spell is not null)
                explosion.Setup(Spell);
        }
        Dispose();
    }
}
