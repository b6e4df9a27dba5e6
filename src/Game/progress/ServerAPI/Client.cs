using Assets.Scripts.Extentions;
using System.Buffers;
using System.Buffers.Text;
using System.Collections;
using System.Diagnostics;
using System.Security.Cryptography;
using System.Text.Json;
using System.Text.Json.Serialization.Metadata;
using Korvane.Engine;
using ServerSharedCode;

namespace Assets.Scripts.Services.ServerAPI;

/// <summary>
/// The game's only client of its own game server. Each operation posts one JSON record (or GETs) as a
/// task on <see cref="DelayedCalls"/> and calls its callback once, on the main thread, with the parsed
/// answer or with null on any failure. Each account proves itself with a secret the game made for it,
/// kept in the store and sent as a bearer token.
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

    // Accounts the server refused (it holds another secret for them): told of once, asked again only
    // after a back-off.
    private static readonly Dictionary<string, (double AskAgainAt, float Delay)> Refused = [];

    // Accounts whose new secret the store has not committed yet.
    private static readonly HashSet<string> SecretUncommitted = [];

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

    /// <summary>
    /// The account's secret: 256 bits of the system's cryptographic generator, made on first use and
    /// committed to the store before any request carries it, so an answer lost on the way loses nothing.
    /// None while the store cannot commit it: an account made with a secret that may be lost is lost.
    /// </summary>
    private static string? AccountSecret(string accountId)
    {
        var key = SecretKey(accountId);
        var stored = PrefsStore.GetString(key, "");
        if (!string.IsNullOrEmpty(stored) && !SecretUncommitted.Contains(accountId))
            return stored;
        if (string.IsNullOrEmpty(stored))
            PrefsStore.SetString(key, Base64Url.EncodeToString(RandomNumberGenerator.GetBytes(32)));
        if (PrefsStore.Save())
        {
            SecretUncommitted.Remove(accountId);
            return PrefsStore.GetString(key, "");
        }
        if (SecretUncommitted.Add(accountId))
            Log.Warning($"The secret of account '{accountId}' could not be stored: its server requests wait until the store can write again");
        return null;
    }

    // The last account's key in the store (every request asks for it): one reference, read whole by any thread.
    private static string _secretKey = "";

    private static string SecretKey(string accountId)
    {
        var key = _secretKey;
        if (key.Length != SecretKeyPrefix.Length + accountId.Length || !key.AsSpan(SecretKeyPrefix.Length).SequenceEqual(accountId))
            _secretKey = key = SecretKeyPrefix + accountId;
        return key;
    }

    private static double Now => Runtime.Current?.Clock.UnscaledTime ?? 0;

    /// <summary>Posts the record (or GETs without one) and hands the response text, or null on failure, to onResponse.</summary>
    private void Send<TRequest>(string route, TRequest? request, JsonTypeInfo<TRequest> requestInfo, string? accountId, Action<string?> onResponse)
        where TRequest : class
    {
        var body = request is null ? null : BodyOf(request, requestInfo);
        var handle = default(DelayedCallHandle);
        // Made here rather than by a factory: a request then makes no closure for it.
        DelayedCalls.Run(ref handle, RunRequest(route, body, accountId, onResponse));
    }

    // Bodies written into one kept buffer, and arrays a finished request gave back: a transport is done
    // with a body once its exchange has ended, and reports of the same length come every few seconds.
    // Room from the start for the largest body (a progress save, ~350 B, under 1 KB at its widest): the
    // JSON writer asks for 4 KB more once a body outgrows its buffer, so a 256-byte start made 4.3 KB at
    // the first save, in a round's end.
    private readonly ArrayBufferWriter<byte> _bodyText = new(2048);
    private Utf8JsonWriter? _bodyWriter;
    private readonly List<byte[]> _spareBodies = [];
    private const int MaxSpareBodies = 4;

    private byte[] BodyOf<TRequest>(TRequest request, JsonTypeInfo<TRequest> info)
    {
        _bodyText.ResetWrittenCount();
        var writer = _bodyWriter ??= new Utf8JsonWriter(_bodyText, new JsonWriterOptions
        {
            Encoder = info.Options.Encoder,
            Indented = info.Options.WriteIndented,
            MaxDepth = info.Options.MaxDepth,
        });
        writer.Reset(_bodyText);
        JsonSerializer.Serialize(writer, request, info);
        writer.Flush();
        var text = _bodyText.WrittenSpan;
        for (var i = 0; i < _spareBodies.Count; i++)
        {
            var spare = _spareBodies[i];
            if (spare.Length != text.Length)
                continue;
            _spareBodies.RemoveAt(i);
            text.CopyTo(spare);
            return spare;
        }
        return text.ToArray();
    }

    private void GiveBack(byte[]? body)
    {
        if (body is null)
            return;
        if (_spareBodies.Count == MaxSpareBodies)
            _spareBodies.RemoveAt(0);
        _spareBodies.Add(body);
    }

    private IEnumerator RunRequest(string route, byte[]? body, string? accountId, Action<string?> onResponse) =>
        Request.Start(this, route, body, accountId, onResponse);

    /// <summary>
    /// One request's routine. Kept for the next request once it has handed its answer on: a score
    /// report every few seconds of play then makes no routine (an iterator made its state each time).
    /// </summary>
    private sealed class Request : IEnumerator
    {
        private enum Step { Start, Refused, Counting, Polling, Done }

        // Requests are made and stepped on the thread whose runtime runs them.
        [ThreadStatic] private static Stack<Request>? t_spare;
        private const int MaxSpare = 8;

        private Client _client = null!;
        private string _route = "";
        private byte[]? _body;
        private string? _accountId;
        private Action<string?> _onResponse = null!;
        private Step _step;
        private string _url = "";
        private string? _account;
        private ValueTask<HttpExchange> _exchange;
        private long _sentAt;
        private int _answerFrames;
        private int _frames;

        public object? Current { get; private set; }

        public static Request Start(Client client, string route, byte[]? body, string? accountId, Action<string?> onResponse)
        {
            var request = t_spare is { Count: > 0 } spare ? spare.Pop() : new Request();
            (request._client, request._route, request._body, request._accountId, request._onResponse) = (client, route, body, accountId, onResponse);
            request._step = Step.Start;
            return request;
        }

        public void Reset() => throw new NotSupportedException();

        public bool MoveNext()
        {
            switch (_step)
            {
                case Step.Start:
                    if (!Send())
                    {
                        _step = Step.Refused;
                        Current = Wait.NextFrame;
                        return true;
                    }
                    _step = Step.Counting;
                    goto case Step.Counting;
                case Step.Refused:
                    return Answer(null);
                case Step.Counting:
                    // Answers always arrive on a later frame, as over a real network, never inside the call; a
                    // counted one on a set frame, so the game sees it there whatever the server's speed.
                    if (_frames < _answerFrames)
                    {
                        _frames++;
                        Current = Wait.NextFrame;
                        return true;
                    }
                    if (_answerFrames == 0 || !Http.AwaitDue(_exchange, _sentAt))
                    {
                        _step = Step.Polling;
                        Current = Wait.NextFrame;
                        return true;
                    }
                    return Answered();
                case Step.Polling:
                    if (!_exchange.IsCompleted)
                    {
                        Current = Wait.NextFrame;
                        return true;
                    }
                    return Answered();
                default:
                    return false;
            }
        }

        // False, with nothing sent, for an account whose secret can't be had (refused a while ago, or not yet stored).
        private bool Send()
        {
            _url = _client.UrlOf(_route);
            var headers = _body is null ? NoHeaders : JsonHeaders;
            _account = !string.IsNullOrEmpty(_accountId) && _accountId != "-1" ? _accountId : null;
            if (_account is { } account)
            {
                var secret = Refused.TryGetValue(account, out var refusal) && Now < refusal.AskAgainAt ? null : AccountSecret(account);
                if (secret is null)
                    return false;
                headers = _client.AccountHeaders(account, secret, _body is not null);
            }
            _sentAt = Stopwatch.GetTimestamp();
            // Its answer is read once, in Answered.
#pragma warning disable CA2012
            _exchange = Http.Transport.Send(_url, _body, headers);
#pragma warning restore CA2012
            _answerFrames = Http.AnswerFrames;
            _frames = 0;
            return true;
        }

        private bool Answered()
        {
            // Read once: the transport may serve another exchange with what this one held.
            var canceled = _exchange.IsCanceled;
            HttpExchange result;
            try
            {
                result = _exchange.Result;
            }
            catch (Exception e)
            {
                result = HttpExchange.Failed(canceled ? "cancelled" : e.GetBaseException().Message);
            }
            if (result.Error == OfflineHttpTransport.OfflineError)
            {
                // Running without a server is a choice, not a fault: said once, then every request just fails.
                if (!_offlineLogged)
                    Log.Info("No game server: server requests fail until the next start");
                _offlineLogged = true;
                return Answer(null);
            }
            if (_account is { } account && result.StatusCode == 401)
            {
                _client.OnRefused(account);
                return Answer(null);
            }
            if (result.Error is not null)
            {
                Log.Error($"WWW Error: '{result.Error}' on the route '{_url}'\nDetailed text: '{result.Text}'");
                return Answer(null);
            }
            // Only an answer the server gave the account ends its refusal; a lost one proves nothing.
            if (_account is { } answered)
                Refused.Remove(answered);
            return Answer(result.Text);
        }

        // Kept only once its answer is handed on: the handler may send again while this routine still steps.
        // The body goes back first: the exchange has ended (or none began), so the transport holds it no more.
        private bool Answer(string? text)
        {
            var onResponse = _onResponse;
            _step = Step.Done;
            _client.GiveBack(_body);
            (_client, _route, _body, _accountId, _onResponse, _url, _account, _exchange, Current) = (null!, "", null, null, null!, "", null, default, null);
            onResponse.SafeInvoke(text);
            var spare = t_spare ??= new Stack<Request>();
            if (spare.Count < MaxSpare)
                spare.Push(this);
            return false;
        }
    }

    private static readonly KeyValuePair<string, string>[] NoHeaders = [];
    private static readonly KeyValuePair<string, string>[] JsonHeaders = [new("Content-Type", "application/json")];

    // The last account's headers, with and without a body: made again only when the account or its
    // secret changes. Never changed once made, as a transport may keep what it was given.
    private string? _headersAccount, _headersSecret;
    private KeyValuePair<string, string>[] _accountHeaders = [], _accountJsonHeaders = [];

    private KeyValuePair<string, string>[] AccountHeaders(string account, string secret, bool json)
    {
        if (account != _headersAccount || secret != _headersSecret)
        {
            var authorization = new KeyValuePair<string, string>("Authorization", "Bearer " + secret);
            var id = new KeyValuePair<string, string>(ServerRoutes.AccountHeader, account);
            _accountHeaders = [id, authorization];
            _accountJsonHeaders = [JsonHeaders[0], id, authorization];
            (_headersAccount, _headersSecret) = (account, secret);
        }
        return json ? _accountJsonHeaders : _accountHeaders;
    }

    // Each route's address on the server in use, made once for as long as that server stays.
    private string _urlsBase = "";
    private readonly Dictionary<string, string> _urls = new(StringComparer.Ordinal);

    private string UrlOf(string route)
    {
        var address = ServerAddress;
        if (address != _urlsBase)
        {
            _urls.Clear();
            _urlsBase = address;
        }
        if (!_urls.TryGetValue(route, out var url))
            _urls[route] = url = address + route;
        return url;
    }

    private void OnRefused(string account)
    {
        if (!Refused.TryGetValue(account, out var refusal))
        {
            Log.Warning($"The game server refused account '{account}': it holds another secret for it, so this device cannot speak for it. "
                + "Cloud saves and tournaments fail for this account; it is asked again now and then");
            refusal.Delay = _retryDelay;
        }
        else
        {
            refusal.Delay = NextDelay(refusal.Delay);
        }
        Refused[account] = (Now + refusal.Delay, refusal.Delay);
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
        Refused.Clear();
        SecretUncommitted.Clear();
        ResetInstance();
    }
}
