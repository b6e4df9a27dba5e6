/*
 * Asks for the highscores of listed friends in one world, sending the player's own score along.
 */
namespace ServerSharedCode.Highscores;

public class GetFacebookFriendsHighscoresRequestModel
{
    public string? Id { get; set; }

    public int Highscore { get; set; }

    public List<string>? FriendsIds { get; set; }

    public string? WorldName { get; set; }
}
