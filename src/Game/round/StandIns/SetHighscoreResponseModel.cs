/// <summary>The server's answer to a highscore: the value it holds and the world, by name.</summary>
public class SetHighscoreResponseModel
{
    public int SetValue { get; set; }

    public string? WorldName { get; set; }
}
