using Korvane.Engine;

namespace Korvane.Level;

/// <summary>
/// Stand-in for the first-run tutorial block until the tutorials are built: where the hero starts, a
/// restart that puts a dead hero back at the start and revives it a second later, and a finish point
/// whose passing ends the tutorial.
/// </summary>
public class InitialTutorialLevelBlock : LevelBlock
{
    [Data] public Transform? StartPoint;
    [Data] public Transform? FinishPoint;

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
            hero.TutorialRevive();
        });
    }

    protected override void OnFrame()
    {
        var hero = GameController.PlayerCharacter;
        if (FinishPoint is not null && GameController.isGameStarted && !GameData.Tutorial.IsInitialTutorialComplete
            && hero.IsAlive() && hero!.Transform.Position.X > FinishPoint.Position.X)
            GameController.FinishInitialTutorial();
    }

    protected override void OnDestroyed() => DelayedCalls.Stop(ref _reviveCall);
}
