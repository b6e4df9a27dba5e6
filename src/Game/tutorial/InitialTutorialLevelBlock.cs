using Korvane.Engine;
using Korvane.Tutorial;

namespace Korvane.Level;

/// <summary>
/// The first-run level: a weapon from the chest, a group of monsters, the finish. Its steps live in
/// memory; a death restarts the hero at the last step it reached, with the monster group respawned.
/// </summary>
public class InitialTutorialLevelBlock : LevelBlock
{
    public const float ReviveDelay = 1f;

    [Data] private Transform? _startPoint;
    [Data] private Transform? _weaponTutorialRestartPoint;
    [Data] private Transform? _monstersTutorialRestartPoint;
    [Data] private TutorialMonstersTrigger? _monsterTrigger;

    private DelayedCallHandle _reviveCall;

    public Transform? StartPoint => _startPoint;

    public bool IsWeaponTutorialStarted { get; set; }

    public bool IsWeaponTutorialCompleted { get; set; }

    public bool IsMonstersTutorialCompleted { get; set; }

    /// <summary>Where the next restart puts the hero; the monster step does not move it.</summary>
    public Transform? RestartPoint =>
        !IsWeaponTutorialStarted ? _startPoint
        : !IsWeaponTutorialCompleted ? _weaponTutorialRestartPoint
        : _monstersTutorialRestartPoint;

    public void Restart()
    {
        var hero = GameController.PlayerCharacter;
        if (!hero.IsAlive())
            return;
        hero!.SceneObject.SetActive(false);
        hero.Transform.Position = (RestartPoint ?? Transform).Position;
        hero.IsDead = false;
        DelayedCalls.AfterSeconds(ref _reviveCall, ReviveDelay, () =>
        {
            if (hero.IsAlive())
            {
                hero.SceneObject.SetActive(true);
                hero.TutorialRevive();
            }
            if (_monsterTrigger.IsAlive())
                _monsterTrigger!.MonstersReset();
        });
    }

    protected override void OnDestroyed()
    {
        base.OnDestroyed();
        DelayedCalls.Stop(ref _reviveCall);
    }
}
