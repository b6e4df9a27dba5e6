namespace Korvane.Units.Monsters;

/// <summary>A hat: it goes with the body when a death effect hides the body.</summary>
public class MonsterHat : MonsterItem
{
    protected override void OnMonsterDied(Monster monster)
    {
        if (monster.IsDisappeared)
            SceneObject.SetActive(false);
    }
}
