/*
 * Holds the stages that act during a round and hands each one the manager and the blocker's
 * animator when OnCreated runs; from then on they react to the game themselves instead of being
 * launched from the start-screen list.
 */
using Korvane.Engine;

namespace Korvane.Tutorial;

// TutorialManager: the stages that act during a round.
public sealed partial class TutorialManager
{
    [Data] private AdventuresTutorial? _adventuresTutorialStage;
    [Data] private DownhillOrientationTutorial? _downhillOrientationTutorialStage;
    [Data] private IceObstacleTutorial? _iceObstacleTutorialStage;
    [Data] private ReviveTutorial? _reviveTutorialStage;

    /// <summary>
    /// A destroyed stage is reported as null, so callers need no check of their own.
    /// </summary>
    internal IceObstacleTutorial? IceObstacleTutorialStage => _iceObstacleTutorialStage.IsAlive() ? _iceObstacleTutorialStage : null;

    internal DownhillOrientationTutorial? DownhillOrientationTutorialStage => _downhillOrientationTutorialStage;

    // The orientation stage is held but never started.
    private void InitializeInRoundStages(Animator? blockerAnimator)
    {
        if (_adventuresTutorialStage.IsAlive())
            _adventuresTutorialStage!.Initialize(this, blockerAnimator);
        if (_iceObstacleTutorialStage.IsAlive())
            _iceObstacleTutorialStage!.Initialize(this, blockerAnimator);
        // A revive stage already complete destroys its own object inside this call.
        if (_reviveTutorialStage.IsAlive())
            _reviveTutorialStage!.Initialize(this, blockerAnimator);
    }
}
