namespace Korvane.Tutorial;

/// <summary>Held by the manager for the downhill orientation hints; it is never started and does nothing.</summary>
public class DownhillOrientationTutorial : TutorialStage
{
    public override bool IsComplete =>
        GameData.Tutorial.Downhill.IsFirstOrientationHintShown && GameData.Tutorial.Downhill.IsSecondOrientationHintShown;
}
