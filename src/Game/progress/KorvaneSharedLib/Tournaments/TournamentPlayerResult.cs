namespace ServerSharedCode.Tournaments;

/// <summary>One leaderboard entry of a tournament, as the game server sends it.</summary>
public class TournamentPlayerResult
{
    public string Username { get; set; } = "";

    /// <summary>The serialization index of the player's character.</summary>
    public byte CharacterId { get; set; }

    public short Score { get; set; }
}
