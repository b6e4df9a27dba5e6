using Korvane.Engine;
using Korvane.UI;

namespace Korvane.Player.Weapons;

/// <summary>Fires a cannonball a use, while fewer than its maximum are still to go off.</summary>
public sealed class Cannon : Weapon
{
    [Data] private Cannonball? _projectileTemplate;
    [Data] private int _maxProjectiles = 1;
    [Data] private int[] _explosionsCount = [];
    [Data] private Animator? _animator;
    [Data] private ParticleSystem? _particles;
    private int _projectilesCount;
    private Action? _onDetonated;

    public override int MaxLevel => _explosionsCount.Length;

    public override WeaponType Type => WeaponType.Cannon;

    /// <summary>Cannonballs fired and not gone off yet.</summary>
    public int ProjectilesCount => _projectilesCount;

    public override void Use()
    {
        if (_projectilesCount >= _maxProjectiles || Owner is null)
            return;
        // Only a ball that left counts: a failed take must not jam the cannon.
        if (TakeProjectile(_projectileTemplate) is not { } ball)
            return;
        ball.Setup(Owner, AtLevel(_explosionsCount), _onDetonated ??= OnDetonated);
        _projectilesCount++;
        _animator?.Play("Use");
        Emit(_particles, 20);
        UiAudioManager.Play(AudioSource);
    }

    public override bool IsReusable => true;

    // The round's balls went back to their pool with the reset, and call back no more.
    protected override void ResetOwnState(Weapon template) => _projectilesCount = 0;

    private void OnDetonated() => _projectilesCount = Math.Max(0, _projectilesCount - 1);
}
