/*
 * Lengthens a particle system's lifetime with each kill by one hero, and switches its own scene
 * object off and on as heroes die and revive. It works only through three static events, hooked in
 * OnCreated and unhooked in OnDestroyed; the added lifetime is stored in the particle system
 * itself.
 */
using Korvane.Engine;
using Korvane.Units.Monsters;

namespace Assets.Scripts.Player.CharacterEffects;

/// <summary>An aura that lives longer with every kill of its hero; it hides while any hero is down.</summary>
public class DarkKnightEffect : Behaviour
{
    [Data] private CharacterController? _characterController;
    [Data] private ParticleSystem? _particleSystem;
    [Data] private float _killMultiplier = 0.02f;

    private Action<CharacterController>? _onDied;
    private Action<CharacterController>? _onRevived;
    private Action<Monster, SceneObject?, DeathType>? _onMonsterDied;

    protected override void OnCreated()
    {
        CharacterController.Died += _onDied ??= CharacterControllerOnDied;
        CharacterController.Revived += _onRevived ??= CharacterControllerOnRevived;
        Monster.Died += _onMonsterDied ??= MonsterOnDied;
    }

    protected override void OnDestroyed()
    {
        CharacterController.Died -= _onDied;
        CharacterController.Revived -= _onRevived;
        Monster.Died -= _onMonsterDied;
    }

    /// <summary>
    /// Neither this handler nor the next one looks at the hero, so anyone's death hides the aura
    /// and anyone's revival shows it.
    /// </summary>
    private void CharacterControllerOnDied(CharacterController hero) => SceneObject.SetActive(false);

    private void CharacterControllerOnRevived(CharacterController hero) => SceneObject.SetActive(true);

    private void MonsterOnDied(Monster monster, SceneObject? killer, DeathType deathType)
    {
        if (_particleSystem is null || !_characterController.IsAlive() || killer != _characterController!.SceneObject)
            return;
        // The constant and both ends of the range rise alike, so a random range keeps its width;
        // at 0.02, fifty kills add 1.
        _particleSystem.StartLifetime.Constant += _killMultiplier;
        _particleSystem.StartLifetime.ConstantMin += _killMultiplier;
        _particleSystem.StartLifetime.ConstantMax += _killMultiplier;
    }
}
