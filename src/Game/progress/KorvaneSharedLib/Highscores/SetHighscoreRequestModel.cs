/*
 * Sends one id's highscore for a named world to the server.
 */
namespace ServerSharedCode.Highscores;

public class SetHighscoreRequestModel
{
    public string? Id { get; set; }

    public int Highscore { get; set; }

    public string? WorldName { get; set; }
}
