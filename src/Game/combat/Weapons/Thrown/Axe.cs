using Korvane.Engine;

namespace Korvane.Player.Weapons;

public sealed class AxeLevelParameters
{
    [Data] private AxeProjectile[] _axeProjectileTemplate = [];
    [Data] private int _maxProjectiles = 1;

    public AxeProjectile[] AxeProjectileTemplate => _axeProjectileTemplate;
    public int MaxProjectiles => _maxProjectiles;
}

/// <summary>Throws returning axes, at most its level's count out at once, cycling through its templates.</summary>
public sealed class Axe : Weapon
{
    [Data] private AxeLevelParameters[] _levelParameters = [];
    private int _projectilesCount;
    private int _nextProjectileIndex;
    private Action? _onReturned;

    public override int MaxLevel => _levelParameters.Length;

    public override WeaponType Type => WeaponType.Axe;

    public int ProjectilesCount => _projectilesCount;

    public override void Use()
    {
        if (Owner is null || _levelParameters.Length == 0)
            return;
        var entry = _levelParameters[Math.Clamp(Level.Value - 1, 0, _levelParameters.Length - 1)];
        if (_projectilesCount >= entry.MaxProjectiles || entry.AxeProjectileTemplate.Length == 0)
            return;
        var template = entry.AxeProjectileTemplate[_nextProjectileIndex % entry.MaxProjectiles % entry.AxeProjectileTemplate.Length];
        // Only an axe that left counts: a failed take must not jam the weapon.
        if (TakeProjectile(template) is not { } axe)
            return;
        axe.Setup(Owner, _onReturned ??= OnReturned);
        _projectilesCount++;
        _nextProjectileIndex++;
    }

    public override bool IsReusable => true;

    // The round's axes went back to their pool with the reset, and call back no more.
    protected override void ResetOwnState(Weapon template)
    {
        _projectilesCount = 0;
        _nextProjectileIndex = 0;
    }

    private void OnReturned()
    {
        _projectilesCount = Math.Max(0, _projectilesCount - 1);
        if (_projectilesCount == 0)
            _nextProjectileIndex = 0;
    }
}
