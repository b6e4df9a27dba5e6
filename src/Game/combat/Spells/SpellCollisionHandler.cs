using Korvane.Engine;
using Korvane.Player.Weapons;
using Korvane.UI;
using Korvane.Units.Monsters;

/// <summary>A trigger of a spell: every living monster it touches takes one hit of the spell's damage.</summary>
public abstract class SpellCollisionHandler<T> : Behaviour where T : Spell
{
    [Data] private List<AudioClip> _hitSounds = [];
    public AudioSource? AudioSource;
    public T? Spell;

    protected IReadOnlyCollection<AudioClip> HitSounds => _hitSounds;

    protected override void OnCreated() => AudioSource = GetComponent<AudioSource>();

    public virtual void HandleMonsterCollision(Monster monster)
    {
        monster.ReceiveDamage(Spell?.SceneObject, WeaponType.Spell, Spell?.Damage ?? 0f);
        PlayHitSound();
        GameplayCamera.Shake();
    }

    protected override void OnTriggerBegin(Collider other)
    {
        if (MeleeContact.MonsterOf(other) is { IsAlive: true } monster)
            HandleMonsterCollision(monster);
    }

    protected void PlayHitSound() => UiAudioManager.PlayRandomSound(AudioSource, _hitSounds);
}
