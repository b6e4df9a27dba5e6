using Korvane.Engine;

namespace Korvane.Tutorial;

/// <summary>
/// One tutorial: its own start conditions and steps, driving the overlay through its manager. A stage
/// that became complete during this run reports <see cref="Done"/> once, when it is taken away for it.
/// </summary>
public abstract class TutorialStage : Behaviour
{
    private bool _wasComplete;
    private bool _reported;

    /// <summary>Raised once for each stage that was finished during this run.</summary>
    public static event Action<TutorialStage>? Done;

    public TutorialManager? TutorialManager { get; private set; }

    public Animator? BlockerAnimator { get; private set; }

    public abstract bool IsComplete { get; }

    public virtual void Initialize(TutorialManager tutorialManager, Animator? blockerAnimator)
    {
        TutorialManager = tutorialManager;
        BlockerAnimator = blockerAnimator;
        _wasComplete = IsComplete;
    }

    internal void ReportDone()
    {
        if (_reported || _wasComplete || TutorialManager is null || !IsComplete)
            return;
        _reported = true;
        Done?.Invoke(this);
    }

    /// <summary>A stage that ends itself: reported, then its object goes.</summary>
    protected void DestroyCompleted()
    {
        ReportDone();
        Runtime?.Destroy(SceneObject);
    }

    internal static void ResetState() => Done = null;
}
