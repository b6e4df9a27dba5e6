using Korvane.UI;
using Korvane.Engine;

namespace Korvane.Units.Monsters;

/// <summary>An ork's flail: it knocks the hero back hard instead of killing it.</summary>
public class OrkFlailHead : MonsterWeapon
{
    [Data] private AudioClip? _hitSound;

    private AudioSource? _audioSource;

    protected override void OnCreated()
    {
        base.OnCreated();
        _audioSource = GetComponent<AudioSource>();
    }

    protected override void OnCharacterCollision(CharacterController hero)
    {
        hero.PowerBump();
        UiAudioManager.PlayOneShot(_audioSource, _hitSound);
        GameplayCamera.Shake();
    }
}
