/*
 * Answers a highscore report with the set value and world name.
 */
namespace ServerSharedCode.Highscores;

public class SetHighscoreResponseModel
{
    public int SetValue { get; set; }

    public string? WorldName { get; set; }
}
