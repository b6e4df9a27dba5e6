using Korvane.Engine;

namespace Korvane.Tutorial;

// TutorialManager: the stages that act during a round.
public sealed partial class TutorialManager
{
    private void InitializeInRoundStages(Animator? blockerAnimator)
    {
    }
}
