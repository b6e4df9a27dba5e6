using Korvane.Engine;
using Korvane.Units.Monsters;

/// <summary>Stand-in for an item a monster carries until monster items are built.</summary>
public class MonsterItem : Behaviour
{
    public Monster? Owner { get; set; }

    public virtual void ResetObject()
    {
    }
}
