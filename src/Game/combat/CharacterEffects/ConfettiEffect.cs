/*
 * Plays a set of particle systems when one particular hero dashes or uses a magic spear. The hero
 * events are static and raised for whichever hero acted, so both handlers compare the sender with
 * _characterController before they reach PlayAll. Subscriptions last from OnCreated to
 * OnDestroyed.
 */
using Korvane.Engine;

namespace Assets.Scripts.Player.CharacterEffects;

/// <summary>Confetti on its hero's dashes and magic spears.</summary>
public class ConfettiEffect : Behaviour
{
    [Data] private CharacterController? _characterController;
    [Data] private ParticleSystem[] _particleSystems = [];

    private Action<CharacterController>? _onDashed;
    private Action<CharacterController, Spell>? _onSpellUsed;

    protected override void OnCreated()
    {
        CharacterController.Dashed += _onDashed ??= CharacterControllerOnDashed;
        CharacterController.SpellUsed += _onSpellUsed ??= CharacterControllerOnSpellUsed;
    }

    protected override void OnDestroyed()
    {
        // A static event would keep a destroyed effect reachable and go on calling it, so both
        // handlers come off here.
        CharacterController.Dashed -= _onDashed;
        CharacterController.SpellUsed -= _onSpellUsed;
    }

    private void CharacterControllerOnDashed(CharacterController hero)
    {
        if (hero == _characterController)
            PlayAll();
    }

    private void CharacterControllerOnSpellUsed(CharacterController hero, Spell spell)
    {
        if (hero == _characterController && spell.SpellType == SpellType.MagicSpear)
            PlayAll();
    }

    private void PlayAll()
    {
        foreach (var system in _particleSystems)
            system?.Play();
    }
}
