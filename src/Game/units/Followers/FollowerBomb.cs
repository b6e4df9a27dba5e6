/*
 * Bursts on the first touch of a monster, a skeleton or the ground, whether it arrives as a
 * contact or a trigger. TryExplode then plays the effects, damages what one overlap query found,
 * reports through the callback and destroys the bomb. Setup should come before that touch, or the
 * defaults of one pass and no callback apply.
 */
using Korvane.Engine;
using Korvane.Player.Weapons;
using Korvane.Units.Monsters;

namespace Korvane.Units.Followers;

/// <summary>
/// The air balloon's bomb: on touching a monster or the ground it bursts at once, killing every
/// living monster within its radius.
/// </summary>
public class FollowerBomb : Projectile
{
    private static readonly List<Collider> Hits = [];

    [Data] private float _radius = 1.6f;
    [Data] private AudioClip? _explosionSound;

    private int _explosionsCount = 1;
    private Action? _callback;
    private bool _exploded;

    public void Setup(Entity owner, int explosionsCount, Action? callback)
    {
        Setup(owner);
        _explosionsCount = explosionsCount;
        _callback = callback;
    }

    protected override void OnContactBegin(Collision collision) => TryExplode(collision.SceneObject.Layer);

    protected override void OnTriggerBegin(Collider other) => TryExplode(other.SceneObject.Layer);

    private void TryExplode(int layer)
    {
        // Contact and trigger events can both arrive; the flag lets the first matching one
        // through, so damage and callback happen once.
        if (_exploded || (layer != (int)global::Layer.Monster && layer != (int)global::Layer.MonsterSkeleton && layer != (int)global::Layer.Ground))
            return;
        _exploded = true;
        var at = Transform.Position;
        ParticlesManager.Instance.BombExplosion(at, 20);
        Korvane.UI.UiAudioManager.PlayOneShot(Korvane.UI.UiAudioManager.Instance.Source, _explosionSound);
        Hits.Clear();
        Physics2D.OverlapCircleAll(Transform.Position2D, _radius, (1 << (int)global::Layer.Monster) | (1 << (int)global::Layer.MonsterSkeleton), Hits);
        // Passes reuse the same query result. The living check is made per collider, so a monster
        // killed through one collider is skipped for its others, while one that survives is
        // damaged again.
        for (var i = 0; i < _explosionsCount; i++)
            foreach (var hit in Hits)
                if (hit.SceneObject.GetComponentInParent<Monster>() is { IsAlive: true } monster)
                    monster.ReceiveDamage(Owner?.SceneObject ?? SceneObject, WeaponType.Bomb, 100f);
        Hits.Clear();
        _callback?.Invoke();
        SceneObject.Destroy(SceneObject);
    }
}
