using Korvane.Engine;

/// <summary>Stand-in for a bonus attached to the hero until the bonuses are built: used once, then gone.</summary>
public class Bonus : Behaviour
{
    [Data] private BonusType _bonusType;

    public BonusType BonusType => _bonusType;

    public bool IsUsed { get; private set; }

    public virtual void Use()
    {
        IsUsed = true;
        GameController.PlayerCharacter?.ActiveBonuses.Remove(this);
    }
}
