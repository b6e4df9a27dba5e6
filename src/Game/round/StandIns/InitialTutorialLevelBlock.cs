using Korvane.Engine;

namespace Korvane.Level;

/// <summary>
/// Stand-in for the first-run tutorial block until the tutorials are built: where the hero starts, and
/// a restart that puts a dead hero back at the start and revives it a second later.
/// </summary>
public class InitialTutorialLevelBlock : LevelBlock
{
    [Data] public Transform? StartPoint;

    private DelayedCallHandle _reviveCall;

    public void Restart()
    {
        var hero = GameController.PlayerCharacter;
        if (!hero.IsAlive())
            return;
        hero!.SceneObject.SetActive(false);
        hero.Transform.Position = (StartPoint ?? Transform).Position;
        hero.IsDead = false;
        DelayedCalls.AfterSeconds(ref _reviveCall, 1f, () =>
        {
            if (!hero.IsAlive())
                return;
            hero.SceneObject.SetActive(true);
            hero.Revive();
        });
    }

    protected override void OnDestroyed() => DelayedCalls.Stop(ref _reviveCall);
}
