/// <summary>Stand-in for the tournaments' settings until tournaments land: locked.</summary>
public static class TournamentSettngs
{
    public static bool AreTournamentsUnlocked { get; set; }
}
