using Korvane.Engine;

namespace Korvane.Player.Weapons;

/// <summary>What one level of a striking weapon deals.</summary>
public sealed class MeleeLevelParameters
{
    [Data] private int _damage;

    public int Damage => _damage;
}
