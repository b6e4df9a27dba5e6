using Korvane.Engine;
using Korvane.UI;

namespace Korvane.Player.Weapons;

/// <summary>Launches a rocket a use, while fewer than its level allows are still in flight.</summary>
public sealed class Rockets : Weapon
{
    [Data] private RocketProjectile? _projectileTemplate;
    [Data] private int[] _levelProjectilesCount = [];
    [Data] private int[] _levelExplosionsCount = [];
    private int _projectilesCount;
    private Action? _onDetonated;

    public override int MaxLevel => _levelProjectilesCount.Length;

    public override WeaponType Type => WeaponType.Rockets;

    /// <summary>Rockets in flight.</summary>
    public int ProjectilesCount => _projectilesCount;

    public override void Use()
    {
        if (_projectilesCount >= AtLevel(_levelProjectilesCount) || Owner is null)
            return;
        // Only a rocket that left counts: a failed take must not jam the launcher.
        if (TakeProjectile(_projectileTemplate) is not { } rocket)
            return;
        rocket.Setup(Owner, AtLevel(_levelExplosionsCount), _onDetonated ??= OnDetonated);
        _projectilesCount++;
        UiAudioManager.Play(AudioSource);
    }

    public override bool IsReusable => true;

    // The round's rockets went back to their pool with the reset, and call back no more.
    protected override void ResetOwnState(Weapon template) => _projectilesCount = 0;

    private void OnDetonated() => _projectilesCount = Math.Max(0, _projectilesCount - 1);
}
