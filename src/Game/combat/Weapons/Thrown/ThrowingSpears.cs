/*
 * Throws a pooled spear from either of two triggers: Use takes the level's main template, the
 * static BumpEnded event its alternative one. Both go through TryAttack, which requires the weapon
 * to be active and owned, then gives the spear its damage and owner.
 */
using Korvane.Engine;
using Korvane.UI;

namespace Korvane.Player.Weapons;

public sealed class ThrowingSpearsLevelParameters
{
    [Data] private ThrowingSpearProjectile? _projectileTemplate;
    [Data] private ThrowingSpearProjectile? _altProjectileTemplate;
    [Data] private int _damage = 1;

    public ThrowingSpearProjectile? ProjectileTemplate => _projectileTemplate;
    public ThrowingSpearProjectile? AltProjectileTemplate => _altProjectileTemplate;
    public int Damage => _damage;
}

/// <summary>Throws a spear at each dash end, and its other spear at each bump end.</summary>
public sealed class ThrowingSpears : Weapon
{
    [Data] private ThrowingSpearsLevelParameters[] _levelParameters = [];

    private Action<CharacterController>? _onBumpEnded;

    // A copy made ahead makes its handlers now: its first arming (a preview's click) then makes none.
    protected override void OnMadeAhead()
    {
        base.OnMadeAhead();
        _onBumpEnded ??= OnBumpEnded;
    }

    public override int MaxLevel => _levelParameters.Length;

    public override WeaponType Type => WeaponType.ThrowingSpears;

    /// <summary>
    /// Null when there are no entries; callers then pass a null template and TakeProjectile yields
    /// no spear.
    /// </summary>
    private ThrowingSpearsLevelParameters? Parameters =>
        _levelParameters.Length == 0 ? null : _levelParameters[Math.Clamp(Level.Value - 1, 0, _levelParameters.Length - 1)];

    protected override void OnFirstFrame()
    {
        base.OnFirstFrame();
        // Joined on the first frame rather than in Initialize, so ResetOwnState must leave the
        // event or the next first frame would join twice and each bump would throw two spears.
        CharacterController.BumpEnded += _onBumpEnded ??= OnBumpEnded;
    }

    public override bool IsReusable => true;

    // The renewed spears' first frame joins again.
    protected override void ResetOwnState(Weapon template)
    {
        if (_onBumpEnded is not null)
            CharacterController.BumpEnded -= _onBumpEnded;
    }

    protected override void OnDestroyed()
    {
        base.OnDestroyed();
        if (_onBumpEnded is not null)
            CharacterController.BumpEnded -= _onBumpEnded;
    }

    public override void Use() => TryAttack(Parameters?.ProjectileTemplate);

    private void OnBumpEnded(CharacterController hero)
    {
        // The event is static, so bumps of other heroes arrive here as well.
        if (ReferenceEquals(hero, Owner) && Level.Value > 0)
            TryAttack(Parameters?.AltProjectileTemplate);
    }

    private void TryAttack(ThrowingSpearProjectile? template)
    {
        if (!IsActive.Value || Owner is null)
            return;
        if (TakeProjectile(template) is { } spear)
        {
            // Parameters is not null here, since the template came from it. Damage is written on
            // every throw because the spear's ResetObject does not restore it, and a pooled spear
            // may carry another level's value.
            spear.Damage = Parameters!.Damage;
            spear.Setup(Owner);
        }
        UiAudioManager.Play(AudioSource);
    }
}
