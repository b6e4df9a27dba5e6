using Korvane.Engine;

namespace Korvane.Player.Weapons;

/// <summary>What one level of the sword deals and how long its swipe stays open.</summary>
public sealed class SwordLevelParameters
{
    [Data] private int _damage;
    [Data] private string _animationName = "";
    [Data] private float _swipeDuration;

    public int Damage => _damage;
    public string AnimationName => _animationName;
    public float SwipeDuration => _swipeDuration;
}
