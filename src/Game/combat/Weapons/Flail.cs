using Korvane.Engine;
using Korvane.Units.Monsters;

namespace Korvane.Player.Weapons;

/// <summary>Swings its head with every forward dash; the head strikes what it meets.</summary>
public sealed class Flail : MeleeWeapon
{
    [Data] private SceneObject? _flailHead;

    private Action<CharacterController>? _onDashed;

    // A copy made ahead makes its handlers now: its first arming (a preview's click) then makes none.
    protected override void OnMadeAhead()
    {
        base.OnMadeAhead();
        _onDashed ??= CharacterControllerOnDashed;
    }

    public override WeaponType Type => WeaponType.Flail;

    public override void Initialize(CharacterController owner)
    {
        base.Initialize(owner);
        CharacterController.Dashed += _onDashed ??= CharacterControllerOnDashed;
    }

    public override void Use()
    {
        GameplayCamera.Shake();
        PlaySound();
    }

    public override bool IsReusable => true;

    // Initialize joins again as the renewed set is given to the hero.
    protected override void ResetOwnState(Weapon template)
    {
        if (_onDashed is not null)
            CharacterController.Dashed -= _onDashed;
    }

    protected override void OnDestroyed()
    {
        base.OnDestroyed();
        if (_onDashed is not null)
            CharacterController.Dashed -= _onDashed;
    }

    // A level gained while the flail is put away leaves its head as it was.
    protected override void LevelOnChanged(int level)
    {
        if (IsActive.Value)
            Grow(_flailHead, 1.09f);
    }

    private void CharacterControllerOnDashed(CharacterController hero)
    {
        if (IsActive.Value && Owner is not null && ReferenceEquals(hero, Owner))
            Animator?.Play("Attack");
    }
}
