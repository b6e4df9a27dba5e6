using Korvane.Engine;
using Korvane.Units.Monsters;

/// <summary>The hit handler of an active spell: kills feed the spell's kill counter, and TNT goes off.</summary>
public class ActiveSpellCollisionHandler : SpellCollisionHandler<ActiveSpell>
{
    public override void HandleMonsterCollision(Monster monster)
    {
        base.HandleMonsterCollision(monster);
        if (!monster.IsAlive)
            Spell?.Kill();
    }

    protected override void OnTriggerBegin(Collider other)
    {
        if (other.SceneObject.Layer == (int)global::Layer.TntBox)
        {
            other.SceneObject.GetComponent<Tnt>()?.Trigger();
            PlayHitSound();
            return;
        }
        base.OnTriggerBegin(other);
    }
}
