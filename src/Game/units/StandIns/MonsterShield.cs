using Korvane.Engine;

/// <summary>Stand-in for the monster's shield until monster items are built: raised while set.</summary>
public class MonsterShield : MonsterItem
{
    [Data] public bool IsActive;
}
