/*
 * Answers the friends' highscores request with the table and the player's own position and score.
 */
namespace ServerSharedCode.Highscores;

public class GetFacebookFriendsHighscoresResponseModel
{
    public List<HighscoreTableRecord>? FriendsHighscores { get; set; }

    public int PlayerPosition { get; set; }

    public int PlayerHighscore { get; set; }

    public string? WorldName { get; set; }
}
