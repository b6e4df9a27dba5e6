/// <summary>Stand-in for the tutorial manager until the tutorials land: only whether its blocker covers the interface.</summary>
public static class TutorialManager
{
    public static bool IsBlockerShown { get; set; }
}
