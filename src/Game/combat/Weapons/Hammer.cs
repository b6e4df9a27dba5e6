using System.Numerics;
using Korvane.Engine;
using Korvane.Units.Monsters;

namespace Korvane.Player.Weapons;

/// <summary>Strikes the monster the hero attacks and sends a shock wave rolling on from it.</summary>
public sealed class Hammer : MeleeWeapon
{
    [Data] private SceneObject? _hammerHead;
    [Data] private HammerWave? _hammerWaveTemplate;

    private Action<CharacterController, Monster?>? _onPerformedAttack;

    // A copy made ahead makes its handlers now: its first arming (a preview's click) then makes none.
    protected override void OnMadeAhead()
    {
        base.OnMadeAhead();
        _onPerformedAttack ??= OwnerOnPerformedAttack;
    }

    public override WeaponType Type => WeaponType.Hammer;

    public override void Initialize(CharacterController owner)
    {
        base.Initialize(owner);
        CharacterController.PerformedAttack += _onPerformedAttack ??= OwnerOnPerformedAttack;
    }

    public override void Use()
    {
        GameplayCamera.Shake();
        Animator?.Play("Attack");
        PlaySound();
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

    protected override void LevelOnChanged(int level) => Grow(_hammerHead, 1.08f);

    private void OwnerOnPerformedAttack(CharacterController hero, Monster? monster)
    {
        if (!IsActive.Value || !ReferenceEquals(hero, Owner))
            return;
        Use();
        if (monster is null)
            return;
        Strike(monster);
        if (_hammerWaveTemplate is null)
            return;
        var at = Transform.Position;
        var wave = SceneObject.Instantiate(_hammerWaveTemplate.SceneObject, new Vector3(at.X, at.Y, at.Z - 1f), Quaternion.Identity)
            .GetComponent<HammerWave>()!;
        wave.Transform.LocalScale *= 1f + 0.05f * (Level.Value - 1);
        wave.Hammer = this;
    }
}
