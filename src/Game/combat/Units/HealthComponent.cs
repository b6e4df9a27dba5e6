using Korvane.Engine;

namespace Korvane.Units;

/// <summary>The health of a unit: alive while strictly above zero; damage is never clamped.</summary>
public class HealthComponent : Behaviour
{
    [Data] private float _maxHealthAmount = 1f;

    public float MaxHealthAmount => _maxHealthAmount;

    public float CurrentHealthAmount { get; set; }

    public bool IsAlive => CurrentHealthAmount > 0f;

    public void Reset() => CurrentHealthAmount = _maxHealthAmount;

    protected override void OnCreated() => CurrentHealthAmount = _maxHealthAmount;
}
