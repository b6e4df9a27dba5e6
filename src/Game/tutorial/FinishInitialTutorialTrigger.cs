using Korvane.Engine;

namespace Korvane.Level;

/// <summary>The first-run level's finish line: the hero crossing it ends the first-run tutorial.</summary>
public class FinishInitialTutorialTrigger : Behaviour
{
    protected override void OnTriggerBegin(Collider other)
    {
        if (other.SceneObject.Layer == (int)global::Layer.Player && !GameData.Tutorial.IsInitialTutorialComplete)
            GameController.FinishInitialTutorial();
    }
}
