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

    // A kept spell's trigger comes back as a new one's: what its creation sets waits for its next activation.
    protected override void OnRenewed() => OnCreated();

    /// <summary>Back to the state of one never activated (a spell's triggers wait switched off).</summary>
    public virtual void ResetForRound() => AudioSource = null;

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
