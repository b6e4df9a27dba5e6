using Assets.Scripts.Extentions;
using System.Collections;
using System.Diagnostics;
using System.Text.Json;
using System.Text.Json.Serialization.Metadata;
using Korvane.Engine;
using ServerSharedCode;

namespace Assets.Scripts.Services.ServerAPI;

/// <summary>
/// The game's only client of its own game server. Each operation posts one JSON record (or GETs) as a
/// task on <see cref="DelayedCalls"/> and calls its callback once, on the main thread, with the parsed
/// answer or with null on any failure. Accounts prove themselves with the secret the server issued to
/// them, kept in the store and sent as a bearer token.
/// </summary>
public sealed partial class Client : SingletonResourcesAsset<Client>
{
    private const string SecretKeyPrefix = "GameServerAccountSecret_";

    [Data] private string _serverAddress = "";
    [Data] private string _highscoresRequestProcessor = "";
    [Data] private string _getHighscores = "";
    [Data] private string _setHighscore = "";
    [Data] private string _progressSavingRequestProcessor = "";
    [Data] private string _getGameProgress = "";
    [Data] private string _setGameProgress = "";
    [Data] private string _trackingRequestProcessor = "";
    [Data] private string _setUsername = "";
    [Data] private string _checkVersion = "";
    [Data] private string _getReroute = "";
    [Data] private string _tournamentsProcessor = "";
    [Data] private string _getTournamentsInfo = "";
    [Data] private string _setTournamentScore = "";
    [Data] private string _activateBooster = "";
    [Data] private string _chargeTrophies = "";

    /// <summary>Hosts a reroute answer may move the client to (https only).</summary>
    [Data] private List<string> _rerouteAllowedHosts = [];

    /// <summary>First wait of the two repeating loops, doubled after every unanswered try up to the cap.</summary>
    [Data] private float _retryDelay = 5f;
    [Data] private float _maxRetryDelay = 300f;

    private string _reroutedServerAddress = "";
    private static bool _offlineLogged;

    // Accounts whose first request is out without a secret: the server hands the secret to that one
    // request and refuses any other sent before it is back, so the others wait for it.
    private static readonly HashSet<string> SecretPending = [];

    public event Action<ServerSharedCode.Highscores.GetFacebookFriendsHighscoresResponseModel?>? ReceivedHighscores;
    public event Action<ServerSharedCode.Highscores.SetHighscoreResponseModel?>? ReceivedSetHighscoreResponse;

    /// <summary>
    /// The server the host runs or names (the desktop's own server on loopback, or --server); it takes
    /// the place of the asset's address, which builds none in.
    /// </summary>
    public static string? ConfiguredServerAddress { get; set; }

    public string ServerAddress =>
        !string.IsNullOrEmpty(_reroutedServerAddress) ? _reroutedServerAddress
        : !string.IsNullOrEmpty(ConfiguredServerAddress) ? ConfiguredServerAddress
        : _serverAddress;

    private static string? StoredSecret(string? accountId) =>
        string.IsNullOrEmpty(accountId) ? null : PrefsStore.GetString(SecretKeyPrefix + accountId, "") is { Length: > 0 } secret ? secret : null;

    /// <summary>Posts the record (or GETs without one) and hands the response text, or null on failure, to onResponse.</summary>
    private void Send<TRequest>(string route, TRequest? request, JsonTypeInfo<TRequest> requestInfo, string? accountId, Action<string?> onResponse)
        where TRequest : class
    {
        var body = request is null ? null : JsonSerializer.SerializeToUtf8Bytes(request, requestInfo);
        var handle = default(DelayedCallHandle);
        DelayedCalls.Run(ref handle, () => RunRequest(route, body, accountId, onResponse));
    }

    private IEnumerator RunRequest(string route, byte[]? body, string? accountId, Action<string?> onResponse)
    {
        var url = ServerAddress + route;
        var headers = new List<KeyValuePair<string, string>>();
        if (body is not null)
            headers.Add(new("Content-Type", "application/json"));
        var claimed = false;
        if (!string.IsNullOrEmpty(accountId) && accountId != "-1")
        {
            while (StoredSecret(accountId) is null && SecretPending.Contains(accountId))
                yield return Wait.NextFrame;
            headers.Add(new(ServerRoutes.AccountHeader, accountId));
            if (StoredSecret(accountId) is { } secret)
                headers.Add(new("Authorization", "Bearer " + secret));
            else
                claimed = SecretPending.Add(accountId);
        }
        var sentAt = Stopwatch.GetTimestamp();
        var exchange = Http.Transport.SendAsync(url, body, headers);
        var answerFrames = Http.AnswerFrames;
        // Answers always arrive on a later frame, as over a real network, never inside the call; a
        // counted one on a set frame, so the game sees it there whatever the server's speed.
        try
        {
            for (var frames = 0; frames < answerFrames; frames++)
                yield return Wait.NextFrame;
            if (answerFrames == 0 || !Http.AwaitDue(exchange, sentAt))
            {
                do
                    yield return Wait.NextFrame;
                while (!exchange.IsCompleted);
            }
        }
        finally
        {
            if (claimed)
                SecretPending.Remove(accountId!);
        }
        var result = exchange.IsCompletedSuccessfully ? exchange.Result : HttpExchange.Failed(exchange.Exception?.GetBaseException().Message ?? "cancelled");
        if (result.Error == OfflineHttpTransport.OfflineError)
        {
            // Running without a server is a choice, not a fault: said once, then every request just fails.
            if (!_offlineLogged)
                Log.Info("No game server: server requests fail until the next start");
            _offlineLogged = true;
            onResponse.SafeInvoke(null);
            yield break;
        }
        if (result.Error is not null)
        {
            Log.Error($"WWW Error: '{result.Error}' on the route '{url}'\nDetailed text: '{result.Text}'");
            onResponse.SafeInvoke(null);
            yield break;
        }
        if (!string.IsNullOrEmpty(accountId) && result.Headers.TryGetValue(ServerRoutes.AccountSecretHeader, out var issued) && issued.Length > 0)
            PrefsStore.SetString(SecretKeyPrefix + accountId, issued);
        onResponse.SafeInvoke(result.Text);
    }

    /// <summary>The record the text holds, or null (logged) when it is not exactly that record.</summary>
    private static T? Parse<T>(string? text, JsonTypeInfo<T> info, string route) where T : class
    {
        if (text is null)
            return null;
        try
        {
            return JsonSerializer.Deserialize(text, info) ?? throw new JsonException("null record");
        }
        catch (JsonException e)
        {
            Log.Error($"Unreadable answer on the route '{route}': {e.Message}");
            return null;
        }
    }

    /// <summary>Tests and a new runtime start from the configured address.</summary>
    internal static void ResetState()
    {
        ConfiguredServerAddress = null;
        _offlineLogged = false;
        SecretPending.Clear();
        ResetInstance();
    }
}
