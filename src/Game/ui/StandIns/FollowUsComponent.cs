namespace Korvane.UI;

/// <summary>Stand-in for the follow-us links of the game-over page until its issue lands: shown and hidden like any element.</summary>
public class FollowUsComponent : DisplayableComponent
{}
