using Korvane.Engine;

/// <summary>
/// Stand-in for the camera rig until camera follow is built: it holds the operations the level
/// forwards; the pan back from an intro ends the intro at once.
/// </summary>
public class CameraMover : Behaviour
{
    public bool IsGameOver { get; set; }

    public float CurSpeed { get; set; }

    public void ShowIntroBlock()
    {
    }

    public void ReturnToBegin()
    {
        if (LevelController.Instance.IntroBlock.IsAlive())
            LevelController.Instance.EndIntro();
    }

    public void ZoomToHero()
    {
    }

    public void ZoomOutHero()
    {
    }

    public void FalligDef()
    {
    }
}
