using System.Numerics;
using Korvane.Engine;
using Korvane.UI;

namespace Korvane.Player.Weapons;

public sealed class StakeGunLevelParameters
{
    [Data] private float _damage;

    public float Damage => _damage;
}

/// <summary>A burst of three stakes 0.15 s apart; a new dash cancels the stakes not yet fired.</summary>
public sealed class StakeGun : Weapon
{
    public const float RepeatShotDelay = 0.15f;

    [Data] private ThrowableProjectile? _projectileTemplate;
    [Data] private StakeGunLevelParameters[] _levelParameters = [];
    [Data] private Vector2 _projectileForce = new(1500f, 0f);
    [Data] private Animator? _animator;

    private DelayedCallHandle _repeatShotPointer1;
    private DelayedCallHandle _repeatShotPointer2;
    private Action? _shoot;
    private Action<CharacterController>? _onDashed;

    // A copy made ahead makes its handlers now: its first arming (a preview's click) then makes none.
    protected override void OnMadeAhead()
    {
        base.OnMadeAhead();
        _onDashed ??= OwnerOnDashed;
    }

    public override int MaxLevel => _levelParameters.Length;

    public override WeaponType Type => WeaponType.StakeGun;

    public override void Initialize(CharacterController owner)
    {
        base.Initialize(owner);
        CharacterController.Dashed += _onDashed ??= OwnerOnDashed;
    }

    public override bool IsReusable => true;

    // Initialize joins again as the renewed set is given to the hero; a burst under way ends with the round.
    protected override void ResetOwnState(Weapon template)
    {
        if (_onDashed is not null)
            CharacterController.Dashed -= _onDashed;
        StopBurst();
    }

    protected override void OnDestroyed()
    {
        base.OnDestroyed();
        if (_onDashed is not null)
            CharacterController.Dashed -= _onDashed;
        StopBurst();
    }

    public override void Use()
    {
        StopBurst();
        Shoot();
        DelayedCalls.AfterSeconds(ref _repeatShotPointer1, RepeatShotDelay, _shoot ??= Shoot);
        DelayedCalls.AfterSeconds(ref _repeatShotPointer2, 2f * RepeatShotDelay, _shoot);
    }

    private void Shoot()
    {
        // A late stake of a burst: the gun may be gone with its hero by now.
        if (!this.IsAlive())
            return;
        if (Owner is not null && AtLevel(_levelParameters) is { } entry && TakeProjectile(_projectileTemplate) is { } stake)
        {
            stake.Damage = entry.Damage;
            stake.Launch(Owner, _projectileForce);
        }
        _animator?.Play("Use");
        UiAudioManager.Play(AudioSource);
    }

    private void OwnerOnDashed(CharacterController hero)
    {
        if (Owner is not null && ReferenceEquals(hero, Owner))
            StopBurst();
    }

    private void StopBurst()
    {
        DelayedCalls.Stop(ref _repeatShotPointer1);
        DelayedCalls.Stop(ref _repeatShotPointer2);
    }
}
