/*
 * Pairs an id with its highscore as one row of FriendsHighscores.
 */
namespace ServerSharedCode.Highscores;

public class HighscoreTableRecord
{
    public string? Id { get; set; }

    public int Highscore { get; set; }
}
