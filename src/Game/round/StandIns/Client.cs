/// <summary>Stand-in for the game-server client until progress sync is built: only its highscore answer event.</summary>
public sealed class Client
{
    public static Client Instance { get; private set; } = new();

    internal static void ResetState() => Instance = new Client();

    public event Action<SetHighscoreResponseModel?>? ReceivedSetHighscoreResponse;

    public void RaiseSetHighscoreResponse(SetHighscoreResponseModel? model) => ReceivedSetHighscoreResponse?.Invoke(model);
}
