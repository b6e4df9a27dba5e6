using Korvane.Engine;
using Korvane.Units.Monsters;

namespace Korvane.Player.Weapons;

/// <summary>Thrusts with every forward dash; the head strikes what the thrust carries it through.</summary>
public sealed class Lance : MeleeWeapon
{
    [Data] private SceneObject? _lanceHead;

    private Action<CharacterController>? _onDashed;

    // A copy made ahead makes its handlers now: its first arming (a preview's click) then makes none.
    protected override void OnMadeAhead()
    {
        base.OnMadeAhead();
        _onDashed ??= CharacterControllerOnDashed;
    }

    public override WeaponType Type => WeaponType.Lance;

    public override void Initialize(CharacterController owner)
    {
        base.Initialize(owner);
        CharacterController.Dashed += _onDashed ??= CharacterControllerOnDashed;
    }

    public override void Use()
    {
        if (IsActive.Value)
            Animator?.Play("Attack");
    }

    public override void Attack(Monster? monster)
    {
        if (!IsActive.Value)
            return;
        GameplayCamera.Shake();
        PlaySound();
        if (monster is not null)
            Strike(monster);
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

    protected override void LevelOnChanged(int level) => Grow(_lanceHead, 1.09f);

    private void CharacterControllerOnDashed(CharacterController hero)
    {
        if (Owner is not null && ReferenceEquals(hero, Owner))
            Use();
    }
}
