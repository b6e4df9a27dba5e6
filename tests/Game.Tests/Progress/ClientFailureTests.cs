/*
 * Pins how the game's server client handles failed, odd, missing and rerouting answers, with a
 * scripted transport answering in place of the network. A test sets _server.Answer first, then
 * makes a client call, mostly through _host.Ask, which returns what the callback received. It then
 * checks that value, the requests the transport recorded and the game's log. Where the callback
 * may not come, or retries run on game time, the test calls the client directly and steps the
 * frames itself.
 */
using Assets.Scripts.Services.ServerAPI;
using Korvane.Engine;
using ServerSharedCode.ProgressSaving;

namespace Korvane.Game.Tests.Progress;

/// <summary>The client against a server that fails: every failure is one null answer, never a crash or two answers.</summary>
public sealed class ClientFailureTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each case, so Requests holds the calls of one
    /// case only.
    /// </summary>
    private readonly ScriptedTransport _server = new();
    private readonly ServerHost _host;

    public ClientFailureTests() => _host = new ServerHost(_server);

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// A null error means the exchange itself succeeded and the body must be refused: 300 does not
    /// fit a byte (at most 255), and the progress must be a JSON array of numbers, not a string.
    /// </summary>
    public static TheoryData<string, string?, string> BadAnswers() => new()
    {
        { "error status with a body", "HTTP/1.1 500 Internal Server Error", "kaput" },
        { "transport failure", "Connection refused", "" },
        { "garbage", null, "<html>hello</html>" },
        { "unknown member", null, """{"IsSucceeded":true,"GameProgress":[1],"Extra":1}""" },
        { "byte out of range", null, """{"IsSucceeded":true,"GameProgress":[300]}""" },
        { "bytes as text", null, """{"IsSucceeded":true,"GameProgress":"AQ=="}""" },
        { "empty body", null, "" },
        { "json null", null, "null" },
    };

    [Theory]
    [MemberData(nameof(BadAnswers))]
    public void A_bad_answer_reaches_the_caller_as_one_null(string what, string? error, string text)
    {
        _server.Answer = _ => new HttpExchange(error, text);

        var response = _host.Ask<GetGameProgressResponseModel?>(done => ServerHost.Client.LoadGameProgress(ServerHost.AccountId, done));

        Assert.Null(response);
        // A second log entry for the same failure would fail here too.
        var logged = Assert.Single(_host.Game.Errors);
        // The wording is pinned only for exchange errors; for an unreadable body it is enough that
        // one error was logged.
        if (error is not null)
            Assert.Equal($"WWW Error: '{error}' on the route '{_server.Requests[0].Url}'\nDetailed text: '{text}'", logged);
        // The parameter only names the case in the test output; this line gives it a use.
        Assert.False(string.IsNullOrEmpty(what));
    }

    [Fact]
    public void Posts_carry_json_and_the_account_token_and_a_missing_member_is_a_default()
    {
        // The token is looked up under a key that ends in the account id, so this must match the
        // Id in the posted body.
        _host.Game.Preferences.SetString("GameServerAccountSecret_player-1", "s3cret");
        _server.Answer = _ => new HttpExchange(null, """{"IsSucceeded":true}""");

        var response = _host.Ask<GetGameProgressResponseModel?>(done => ServerHost.Client.LoadGameProgress(ServerHost.AccountId, done));

        // A member left out gives a response with null progress, while an unknown extra member
        // makes the whole response null (see BadAnswers).
        Assert.Null(response!.GameProgress);
        var (url, body, headers) = _server.Requests.Single();
        Assert.Equal("http://127.0.0.1:9/progress/get", url);
        Assert.Equal("""{"Id":"player-1"}""", body);
        Assert.Contains(new KeyValuePair<string, string>("Content-Type", "application/json"), headers);
        Assert.Contains(new KeyValuePair<string, string>("Authorization", "Bearer s3cret"), headers);
    }

    [Fact]
    public void A_server_that_never_answers_leaves_the_callback_waiting()
    {
        _server.Answer = _ => null;
        var answers = 0;

        ServerHost.Client.LoadGameProgress(ServerHost.AccountId, _ => answers++);
        // Steps run at 60 to the second, so this is ten seconds of game time without a callback.
        _host.Game.Step(600);

        Assert.Equal(0, answers);
    }

    [Fact]
    public void An_empty_answer_counts_for_a_score_report_but_not_for_a_charge()
    {
        _server.Answer = _ => new HttpExchange(null, "");
        _host.Verify();

        // The same empty body is success for one call and failure for the other: a charge must
        // bring back a value, and without one the trophies stay as they were.
        Assert.True(_host.Ask<bool>(done => ServerHost.Client.SetTournamentScore(1, 0, 5, done)));
        Assert.Null(_host.Ask<bool?>(done => ServerHost.Client.ChargeTrophies(3, done)));
        Assert.Equal(0, (int)GameData.Resources.Trophies.Value);
    }

    [Theory]
    [InlineData("https://games.example.org/v2", true)]
    [InlineData("http://games.example.org/v2", false)]
    [InlineData("https://elsewhere.example.com", false)]
    [InlineData("httpx", false)]
    [InlineData("none", false)]
    public void A_reroute_is_taken_only_to_an_allowed_https_host(string answer, bool taken)
    {
        AllowHost("games.example.org");
        _server.Answer = _ => new HttpExchange(null, answer);

        var result = _host.Ask<bool>(done => ServerHost.Client.CheckRoute(done));

        Assert.Equal(taken, result);
        Assert.Equal(taken ? answer : "http://127.0.0.1:9", ServerHost.Client.ServerAddress);
        // A warning is due only for a refused answer that starts with "http". So "httpx" is warned
        // about although it is no address, while "none" is passed over silently.
        Assert.Equal(answer.StartsWith("http", StringComparison.Ordinal) && !taken, _host.Game.LogSink.Messages(LogLevel.Warning).Any(m => m.StartsWith("Reroute to", StringComparison.Ordinal)));
    }

    [Fact]
    public void A_refused_reroute_logs_the_servers_text_cut_short_and_escaped()
    {
        _server.Answer = _ => new HttpExchange(null, "http://evil.example\n[Error] forged line\u202E" + new string('x', 500));

        Assert.False(_host.Ask<bool>(done => ServerHost.Client.CheckRoute(done)));

        var warning = Assert.Single(_host.Game.LogSink.Messages(LogLevel.Warning), m => m.StartsWith("Reroute to", StringComparison.Ordinal));
        Assert.DoesNotContain('\n', warning);
        Assert.DoesNotContain('\u202E', warning);
        Assert.Contains("\\u000a[Error] forged line\\u202e", warning, StringComparison.Ordinal);
        Assert.Contains("... (540 characters)", warning, StringComparison.Ordinal);
        Assert.True(warning.Length < 300);
    }

    [Fact]
    public void A_later_route_check_asks_the_configured_server_again()
    {
        AllowHost("games.example.org");
        _server.Answer = _ => new HttpExchange(null, "https://games.example.org");
        _host.Ask<bool>(done => ServerHost.Client.CheckRoute(done));
        _host.Ask<GetGameProgressResponseModel?>(done => ServerHost.Client.LoadGameProgress("x", done));

        // The first check moved ServerAddress to the new host, as the progress request shows, yet
        // this one must still go to the configured address.
        _host.Ask<bool>(done => ServerHost.Client.CheckRoute(done));

        Assert.Equal(["http://127.0.0.1:9/tracking/reroute", "https://games.example.org/progress/get", "http://127.0.0.1:9/tracking/reroute"],
            _server.Requests.Select(r => r.Url));
    }

    [Fact]
    public void Unanswered_loops_back_off_from_five_seconds_doubling()
    {
        _server.Answer = _ => HttpExchange.Failed("offline");

        ServerHost.Client.CheckRoute(null);
        ServerHost.Client.SetUsername(ServerHost.AccountId, "Tester");
        // 80 s of game time: route tries at 0, 5, 15, 35, 75; name tries at 5, 15, 35, 75.
        _host.Game.Step(60 * 80);

        // The waits are 5, 10, 20 and 40 s, so the next try would fall at 155 s, well outside the
        // 80 s stepped.
        Assert.Equal(5, _server.Requests.Count(r => r.Url.EndsWith("/reroute", StringComparison.Ordinal)));
        Assert.Equal(4, _server.Requests.Count(r => r.Url.EndsWith("/username", StringComparison.Ordinal)));
    }

    private static void AllowHost(string host)
    {
        // The field is found by name. If it is renamed, GetField returns null and the next line
        // throws; its type must also accept a List of strings.
        var field = typeof(Client).GetField("_rerouteAllowedHosts", System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.NonPublic)!;
        field.SetValue(ServerHost.Client, new List<string> { host });
    }
}
