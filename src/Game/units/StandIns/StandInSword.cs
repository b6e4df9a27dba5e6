using Korvane.Engine;
using Korvane.Units.Monsters;

/// <summary>
/// Stand-in for the hero's sword until the weapons are built: a dash into a monster strikes it with
/// the blade's damage, so the hero can fight. Sits on the hero's object and strikes for it alone.
/// </summary>
public class StandInSword : Behaviour
{
    [Data] private float _damage = 1f;

    private CharacterController? _owner;
    private Action<CharacterController, Monster?>? _onPerformedAttack;

    protected override void OnCreated() => _owner = GetComponent<CharacterController>();

    protected override void OnEnabled() => CharacterController.PerformedAttack += _onPerformedAttack ??= OnPerformedAttack;

    protected override void OnDisabled()
    {
        if (_onPerformedAttack is not null)
            CharacterController.PerformedAttack -= _onPerformedAttack;
    }

    private void OnPerformedAttack(CharacterController hero, Monster? monster)
    {
        if (ReferenceEquals(hero, _owner))
            monster?.ReceiveDamage(hero.SceneObject, WeaponType.Sword, _damage);
    }
}
