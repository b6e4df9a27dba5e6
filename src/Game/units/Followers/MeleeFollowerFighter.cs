/*
 * Turns a trigger touch into a swing, a sound, damage and a camera shake. There is no cooldown, so
 * two living monsters touched in quick succession are both hurt.
 */
using Korvane.Engine;
using Korvane.UI;
using Korvane.Units.Monsters;

namespace Korvane.Units.Followers;

/// <summary>A follower's close weapon: every new touch of a living monster swings and hurts it.</summary>
public class MeleeFollowerFighter : Behaviour
{
    public const string UseState = "Use";

    [Data] private Follower? _follower;
    [Data] private Animator? _weaponAnimator;
    [Data] private float _damage = 1f;
    [Data] private AudioClip? _hitSound;

    protected override void OnTriggerBegin(Collider other)
    {
        if (other.SceneObject.Layer != (int)global::Layer.Monster && other.SceneObject.Layer != (int)global::Layer.MonsterSkeleton)
            return;
        // The check comes before the swing, so touching a dead monster gives no animation, sound
        // or shake.
        if (other.SceneObject.GetComponent<Monster>() is not { IsAlive: true } monster)
            return;
        _weaponAnimator?.Play(UseState);
        UiAudioManager.PlayOneShot(_follower?.AudioSource, _hitSound);
        monster.ReceiveDamage(SceneObject, WeaponType.None, _damage);
        GameplayCamera.Shake();
    }
}
