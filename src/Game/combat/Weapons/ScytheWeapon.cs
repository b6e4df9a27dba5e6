using System.Numerics;
using Korvane.Engine;
using Korvane.Units.Monsters;

namespace Korvane.Player.Weapons;

/// <summary>
/// Answers the hero's attack with a swing and a slash in front of it; the monster attacked takes no
/// blow of its own: the blade and the slash strike it.
/// </summary>
public sealed class ScytheWeapon : MeleeWeapon
{
    [Data] private SceneObject? _scaledObj;
    [Data] private ScytheSlash? _slash;
    [Data] private Vector3 _slashOffset;

    private Action<CharacterController, Monster?>? _onPerformedAttack;

    // A copy made ahead makes its handlers now: its first arming (a preview's click) then makes none.
    protected override void OnMadeAhead()
    {
        base.OnMadeAhead();
        _onPerformedAttack ??= OwnerOnPerformedAttack;
    }

    public override WeaponType Type => WeaponType.Scythe;

    public override void Initialize(CharacterController owner)
    {
        base.Initialize(owner);
        CharacterController.PerformedAttack += _onPerformedAttack ??= OwnerOnPerformedAttack;
    }

    public override void Use()
    {
        GameplayCamera.Shake();
        Animator?.Play("Attack");
        if (_slash is not null)
        {
            var slash = SceneObject.Instantiate(_slash.SceneObject, Transform.Position + _slashOffset, Quaternion.Identity)
                .GetComponent<ScytheSlash>()!;
            slash.Initialize(this, Level.Value);
        }
        PlaySound();
    }

    public override void Attack(Monster? monster)
    {
        if (IsActive.Value && monster is not null)
            Strike(monster);
    }

    public override bool IsReusable => true;

    // Initialize joins again as the renewed set is given to the hero.
    protected override void ResetOwnState(Weapon template)
    {
        if (_onPerformedAttack is not null)
            CharacterController.PerformedAttack -= _onPerformedAttack;
    }

    protected override void OnDestroyed()
    {
        base.OnDestroyed();
        if (_onPerformedAttack is not null)
            CharacterController.PerformedAttack -= _onPerformedAttack;
    }

    protected override void LevelOnChanged(int level) => Grow(_scaledObj, 1.08f);

    private void OwnerOnPerformedAttack(CharacterController hero, Monster? monster)
    {
        if (IsActive.Value && ReferenceEquals(hero, Owner))
            Use();
    }
}
