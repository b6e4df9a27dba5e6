using System.Net;
using System.Net.Http.Headers;
using System.Text;
using Korvane.Engine;
using Microsoft.Data.Sqlite;
using ServerSharedCode;
using ServerSharedCode.ProgressSaving;

namespace Korvane.Game.Tests.Progress;

/// <summary>
/// The game makes each account's secret and commits it before it asks; the server keeps the hash the
/// first request brings. A lost first answer therefore never locks the account out.
/// </summary>
public sealed class AccountSecretTests : IDisposable
{
    private const string SecretKey = "GameServerAccountSecret_" + ServerHost.AccountId;

    private readonly string _dataFolder = Path.Combine(Path.GetTempPath(), "korvane-account-" + Guid.NewGuid().ToString("N"));
    private readonly RelayTransport _relay = new();
    private readonly ServerHost _host;

    public AccountSecretTests()
    {
        _host = new ServerHost(preferences: SqlitePreferenceStore.Open(_dataFolder));
        _relay.Inner = Http.Transport;
        Http.Transport = _relay;
    }

    public void Dispose()
    {
        _host.Dispose();
        SqliteConnection.ClearAllPools();
        Directory.Delete(_dataFolder, recursive: true);
    }

    private GetGameProgressResponseModel? Load() =>
        _host.Ask<GetGameProgressResponseModel?>(done => ServerHost.Client.LoadGameProgress(ServerHost.AccountId, done));

    /// <summary>What the player's store file holds now, read beside the game as a restarted game would.</summary>
    private string? SecretOnDisk()
    {
        using var connection = new SqliteConnection($"Data Source={Path.Combine(_dataFolder, SqlitePreferenceStore.FileName)};Mode=ReadOnly;Pooling=False");
        connection.Open();
        using var command = connection.CreateCommand();
        command.CommandText = "SELECT value FROM prefs WHERE key = $key";
        command.Parameters.AddWithValue("$key", SecretKey);
        return command.ExecuteScalar() as string;
    }

    [Fact]
    public void The_secret_is_on_disk_before_the_first_request_and_a_lost_first_answer_costs_nothing()
    {
        string? onDiskAtFirstRequest = null;
        _relay.BeforeSend = () => onDiskAtFirstRequest ??= SecretOnDisk();
        // The server creates the account, then the answer is lost on the way, as in a kill or a time-out.
        _relay.DropAnswers = 1;

        Assert.Null(Load());
        var again = Load();

        var secret = _host.Game.Preferences.GetString(SecretKey, "");
        Assert.Equal(secret, onDiskAtFirstRequest);
        Assert.True(secret.Length >= 43);
        Assert.True(again!.IsSucceeded);
        Assert.Equal(2, _relay.Sent);
        Assert.All(_relay.Tokens, token => Assert.Equal("Bearer " + secret, token));
        Assert.DoesNotContain(_host.Game.LogSink.Entries, e => e.Message.Contains(secret, StringComparison.Ordinal));
    }

    [Fact]
    public void A_refused_account_is_told_of_once_and_asked_again_only_after_a_back_off()
    {
        // Another device made this account with a secret this one never had.
        using (var http = new HttpClient())
        using (var request = new HttpRequestMessage(HttpMethod.Post, _host.Server!.Address + ServerRoutes.ProgressSaving + ServerRoutes.GetGameProgress))
        {
            request.Content = new StringContent("""{"Id":"player-1"}""", Encoding.UTF8, "application/json");
            request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", new string('z', 43));
            Assert.Equal(HttpStatusCode.OK, http.Send(request).StatusCode);
        }

        for (var i = 0; i < 5; i++)
            Assert.Null(Load());
        Assert.Equal(1, _relay.Sent);
        _host.Game.Step(6 * 60);
        Assert.Null(Load());
        Assert.Null(Load());

        Assert.Equal(2, _relay.Sent);
        var warning = Assert.Single(_host.Game.LogSink.Messages(LogLevel.Warning), w => w.Contains("refused account", StringComparison.Ordinal));
        Assert.Contains("'player-1'", warning, StringComparison.Ordinal);
        Assert.Empty(_host.Game.Errors);
    }

    /// <summary>Passes every exchange to the real server; may lose answers after the server acted on them.</summary>
    private sealed class RelayTransport : IHttpTransport
    {
        public IHttpTransport Inner { get; set; } = new OfflineHttpTransport();

        public Action? BeforeSend { get; set; }

        public int DropAnswers { get; set; }

        public int Sent { get; private set; }

        public List<string> Tokens { get; } = [];

        public async Task<HttpExchange> SendAsync(string url, byte[]? body, IReadOnlyList<KeyValuePair<string, string>> headers)
        {
            BeforeSend?.Invoke();
            Sent++;
            Tokens.AddRange(headers.Where(h => h.Key == "Authorization").Select(h => h.Value));
            var answer = await Inner.SendAsync(url, body, headers).ConfigureAwait(false);
            if (DropAnswers <= 0)
                return answer;
            DropAnswers--;
            return HttpExchange.Failed("connection reset");
        }
    }
}
