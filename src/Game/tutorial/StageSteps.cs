using Korvane.Engine;

namespace Korvane.Tutorial;

/// <summary>
/// The step vocabulary the start-screen stages share: lift an element above the blocker, drop it back,
/// drive the blocker's animator and end the stage.
/// </summary>
internal static class StageSteps
{
    public const string AppearanceState = "Appearance";
    public const string SlowAppearanceState = "SlowAppearance";
    public const string SlowBlockerAppearanceState = "SlowBlockerAppearance";
    public const string TutorialFocusState = "TutorialFocus";

    public static void Lift(this TutorialStage stage, Component element, bool placeholder) =>
        stage.TutorialManager?.HighlightComponent(element, placeholder);

    public static void Drop(this TutorialStage stage, Component? element)
    {
        if (element is not null)
            stage.TutorialManager?.RemoveComponentHighlight(element);
    }

    public static void ShowBlocker(this TutorialStage stage) => stage.TutorialManager?.ShowBlocker();

    public static void HideBlocker(this TutorialStage stage) => stage.TutorialManager?.HideBlocker();

    /// <summary>The next stage may follow at once.</summary>
    public static void Relaunch(this TutorialStage stage) => stage.TutorialManager?.TryLaunchStartScreenTutorial();

    public static void PlayBlocker(this TutorialStage stage, string state) => stage.BlockerAnimator?.Play(state, 0f);

    public static void SetBlockerSpeed(this TutorialStage stage, float speed)
    {
        if (stage.BlockerAnimator is { } animator)
            animator.Speed = speed;
    }

    public static void End(this StartScreenStage stage)
    {
        stage.HideBlocker();
        stage.IsActive = false;
    }

    /// <summary>A lookup that found nothing: the stage cannot go on.</summary>
    public static void Terminate(this StartScreenStage stage, string message)
    {
        Log.Error(message, stage);
        stage.End();
    }

    public static void Register(string designEvent) => StatisticsTracker.RegisterDesignEvent(designEvent);
}
