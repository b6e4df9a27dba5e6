using Korvane.UI.Components;

namespace Korvane.UI.Screens.Tournament;

/// <summary>A leaderboard row of a tournament; its avatar keeps the picture's proportions inside its frame.</summary>
public class TournamentLeaderboardRecord : LeaderboardRecord
{
}
