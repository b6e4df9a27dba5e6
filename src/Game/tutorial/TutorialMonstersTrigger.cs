/*
 * Checks the monster group each time the hero's collider enters the trigger. While any monster
 * lives, the hero is moved back to the restart point and the group is spawned again, so a partial
 * kill doesn't carry over to the next try; otherwise the level block is marked complete and the
 * text shown. No result is kept here between entries: each one asks the spawners afresh.
 */
using Korvane.Engine;
using Korvane.Level;
using Korvane.Units.Monsters.Spawners;

namespace Korvane.Tutorial;

/// <summary>The first-run level's monster step: the hero passes once the whole group is down.</summary>
public class TutorialMonstersTrigger : Behaviour
{
    [Data] private Transform? _restartPoint;
    [Data] private JumpingMonsterSpawner[] _spawners = [];
    [Data] private InitialTutorialLevelBlock? _levelBlock;
    [Data] private SceneObject? _text;

    protected override void OnTriggerBegin(Collider other)
    {
        if (other.SceneObject.GetComponentInParent<CharacterController>() is not { } hero)
            return;
        if (AnyMonsterAlive())
        {
            if (_restartPoint is not null)
                hero.Transform.Position = _restartPoint.Position;
            MonstersReset();
            return;
        }
        if (_levelBlock is not null)
            _levelBlock.IsMonstersTutorialCompleted = true;
        _text?.SetActive(true);
    }

    /// <summary>The whole group again, the ones already killed included.</summary>
    public void MonstersReset()
    {
        foreach (var spawner in _spawners)
        {
            if (!spawner.IsAlive())
                continue;
            spawner.Clear(true);
            spawner.Spawn();
        }
    }

    private bool AnyMonsterAlive()
    {
        // A destroyed spawner and one with no instance count as down, so an empty list lets the
        // hero pass at once.
        foreach (var spawner in _spawners)
            if (spawner.IsAlive() && spawner.Instance is { } monster && monster.IsAlive() && monster.IsAlive)
                return true;
        return false;
    }
}
