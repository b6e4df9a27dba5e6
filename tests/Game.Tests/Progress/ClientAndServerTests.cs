/*
 * Runs the game's server client against a real server and checks both the answers and what the
 * server's database holds. ServerHost joins the two sides: Ask starts a client call and returns
 * what its callback receives, Until waits for a condition, and Now moves the server's clock. Some
 * tests go round the client with a plain HttpClient to send bodies, tokens and content types it
 * would not send. An account comes into being with its first accepted request, which also fixes
 * its secret, so the order of requests matters.
 */
using System.Net;
using System.Net.Http.Headers;
using System.Text;
using Assets.Scripts.Services.ProgressSavingSystem;
using Korvane.Engine;
using Korvane.Server;
using Microsoft.Data.Sqlite;
using ServerSharedCode;
using ServerSharedCode.Highscores;
using ServerSharedCode.ProgressSaving;
using ServerSharedCode.Tournaments;

namespace Korvane.Game.Tests.Progress;

/// <summary>Every client operation against our real game server on loopback.</summary>
public sealed class ClientAndServerTests : IDisposable
{
    private readonly ServerHost _host = new();

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Reads the name straight from the database, since the client has no answer to show for it.
    /// The account must exist already: with no row the result is null, and taking its Length
    /// throws.
    /// </summary>
    private string StoredName()
    {
        using var connection = new SqliteConnection("Data Source=" + _host.Server!.DatabasePath);
        connection.Open();
        using var command = connection.CreateCommand();
        command.CommandText = "SELECT username FROM accounts WHERE id = 'player-1'";
        return (string)command.ExecuteScalar()!;
    }

    [Fact]
    public void Progress_is_kept_per_account_and_comes_back_byte_for_byte()
    {
        var client = ServerHost.Client;
        GameData.SetWorldHighscore(WorldName.Summerland, 321);

        var first = _host.Ask<GetGameProgressResponseModel?>(done => client.LoadGameProgress(ServerHost.AccountId, done));
        var saved = _host.Ask<SetGameProgressResponseModel?>(done => client.SaveGameProgress(ServerHost.AccountId, GameProgress.Local, done));
        var again = _host.Ask<GetGameProgressResponseModel?>(done => client.LoadGameProgress(ServerHost.AccountId, done));

        Assert.True(first!.IsSucceeded);
        // A new account gets a successful answer with no progress in it, which is different from a
        // failed request.
        Assert.Null(first.GameProgress);
        Assert.True(saved!.IsSucceeded);
        Assert.Equal(GameProgress.Local.ToByteArray(), again!.GameProgress);
        // The score set for Summerland is read back from SummerlandVolcanoHighscore, which shows
        // that the bytes still decode and not only that they match.
        Assert.Equal(321, GameProgress.FromByteArray(again.GameProgress)!.SummerlandVolcanoHighscore);
        Assert.Empty(_host.Game.Errors);
    }

    [Fact]
    public void Requests_sent_together_for_a_new_account_all_pass_while_the_first_fetches_its_secret()
    {
        var client = ServerHost.Client;
        var answers = new List<GetGameProgressResponseModel?>();
        // All three calls start before any answer is awaited. They must carry the same secret,
        // since the account accepts only the one it was created with.
        for (var i = 0; i < 3; i++)
            client.LoadGameProgress(ServerHost.AccountId, answers.Add);

        _host.Until(() => answers.Count == 3);

        Assert.All(answers, answer => Assert.True(answer!.IsSucceeded));
        Assert.Empty(_host.Game.Errors);
    }

    [Fact]
    public void The_display_name_is_sent_after_the_first_wait_and_stored_clean()
    {
        // Creates the account row that StoredName reads.
        _host.Ask<GetGameProgressResponseModel?>(done => ServerHost.Client.LoadGameProgress(ServerHost.AccountId, done));

        ServerHost.Client.SetUsername(ServerHost.AccountId, "  Sir\nLancelot  ");
        _host.Game.Step(60 * 4);
        // After 240 frames the name is still empty, so it is held back rather than sent at once.
        Assert.Equal("", StoredName());
        _host.Until(() => StoredName().Length > 0);

        // The outer spaces are trimmed and the line break is dropped, not turned into a space.
        Assert.Equal("SirLancelot", StoredName());
    }

    [Fact]
    public void Route_and_version_checks_keep_the_configured_server()
    {
        var client = ServerHost.Client;

        var rerouted = _host.Ask<bool>(done => client.CheckRoute(done));
        var version = _host.Ask<ServerSharedCode.Tracking.CheckVersionResponseModel?>(done => client.CheckVersion("1.0", done));

        // False means that no other server was taken up, so the address must still be the
        // configured one.
        Assert.False(rerouted);
        Assert.Equal(_host.Server!.Address, client.ServerAddress);
        Assert.Equal("", version!.ImageURL);
    }

    [Fact]
    public void A_tournament_keeps_the_best_score_ranks_it_and_pays_once_it_ends()
    {
        var client = ServerHost.Client;
        _host.Verify();

        var info = _host.Ask<GetTournamentInfoResponseModel?>(done => client.GetTournamentsInformation(true, done))!;
        var current = info.CurrentTournament!;
        Assert.Equal(4, current.LeagueThresholds.Length);
        Assert.Equal(3, info.LeagueRewards!.Length);
        // An index of -1 means the player has no entry yet. Once a score is in, PlayerIndex points
        // into Results.
        Assert.Equal(-1, current.PlayerIndex);
        // No tournament has ended yet: an empty previous record that nobody played.
        Assert.Equal((0, -1, 0), (info.PreviousTournament!.TournamentId, info.PreviousTournament.PlayerIndex, info.PreviousTournament.Results.Length));
        Assert.Equal([0, 0], info.TopResultData!);

        Assert.True(_host.Ask<bool>(done => client.SetTournamentScore(current.TournamentId, 2, 70, done)));
        // A lower score is accepted too, but it must not replace the 70.
        Assert.True(_host.Ask<bool>(done => client.SetTournamentScore(current.TournamentId, 1, 12, done)));
        var running = _host.Ask<GetTournamentInfoResponseModel?>(done => client.GetTournamentsInformation(false, done))!.CurrentTournament!;
        var mine = running.Results[running.PlayerIndex];
        // Score and character are kept by different rules: the 70 from the first call stays as the
        // best, while the character is the 1 sent with the later, lower score.
        Assert.Equal((70, (byte)1, "Player"), (mine.Score, mine.CharacterId, mine.Username));
        // Pairs each result with the next one to check that scores never rise down the table;
        // equal neighbours pass.
        Assert.True(running.Results.Zip(running.Results.Skip(1)).All(p => p.First.Score >= p.Second.Score));
        // The reward cannot be doubled while the tournament is still running.
        Assert.Null(_host.Ask<DoubleRewardResponseModel?>(done => client.DoubleReward(current.TournamentId, done)));

        // Two hours are enough to end this tournament and start another, so the same id now shows
        // up as the previous one.
        _host.Now += TimeSpan.FromHours(2);
        var after = _host.Ask<GetTournamentInfoResponseModel?>(done => client.GetTournamentsInformation(false, done))!;
        var previous = after.PreviousTournament!;
        Assert.Equal(current.TournamentId, previous.TournamentId);
        Assert.NotEqual(current.TournamentId, after.CurrentTournament!.TournamentId);
        Assert.True(previous.PlayerReward > 0);
        Assert.Equal(previous.PlayerReward, after.TotalTrophies);
        Assert.Equal(3, after.TopResultData![1]);

        var doubled = _host.Ask<DoubleRewardResponseModel?>(done => client.DoubleReward(previous.TournamentId, done))!.TournamentPlayerData!;
        Assert.True(doubled.HasBooster);
        Assert.Equal(2 * previous.PlayerReward, doubled.PlayerReward);
        // The booster works once: a second request gets null and leaves the reward at twice its
        // first value.
        Assert.Null(_host.Ask<DoubleRewardResponseModel?>(done => client.DoubleReward(previous.TournamentId, done)));

        // Doubling raises the balance as well: a reward of 10 would make 20 trophies, and charging
        // 5 would leave 15.
        var total = 2 * previous.PlayerReward;
        Assert.True(_host.Ask<bool?>(done => client.ChargeTrophies(5, done)));
        Assert.Equal(total - 5, (int)GameData.Resources.Trophies.Value);
        // A charge above the balance is answered with false, not null, and the client's own trophy
        // count stays as it was.
        Assert.False(_host.Ask<bool?>(done => client.ChargeTrophies(1000, done)));
        Assert.Equal(total - 5, (int)GameData.Resources.Trophies.Value);
        // A score for an ended tournament is still answered with true; whether it is kept is not
        // checked here.
        Assert.True(_host.Ask<bool>(done => client.SetTournamentScore(previous.TournamentId, 0, 99, done)));
    }

    [Fact]
    public void An_asker_without_an_account_id_gets_every_part_of_the_full_answer()
    {
        // Verify is not called first, unlike in the other tournament tests. The full answer must
        // still have its parts filled in, with zeros where there is no player to report on.
        var info = _host.Ask<GetTournamentInfoResponseModel?>(done => ServerHost.Client.GetTournamentsInformation(true, done))!;

        Assert.NotNull(info.CurrentTournament);
        Assert.NotNull(info.PreviousTournament);
        Assert.Equal([0, 0], info.TopResultData!);
        Assert.Equal(3, info.LeagueRewards!.Length);
        Assert.Empty(_host.Game.Errors);
    }

    [Fact]
    public void Highscores_keep_the_higher_value_and_answer_through_the_events()
    {
        var client = ServerHost.Client;
        SetHighscoreResponseModel? set = null;
        GetFacebookFriendsHighscoresResponseModel? table = null;
        client.ReceivedSetHighscoreResponse += r => set = r;
        client.ReceivedHighscores += r => table = r;

        client.SetHighscore(ServerHost.AccountId, 500, WorldName.Tropics);
        _host.Until(() => set is not null);
        // Cleared so that the next wait ends on the second answer and not at once on the first.
        set = null;
        client.SetHighscore(ServerHost.AccountId, 200, WorldName.Tropics);
        _host.Until(() => set is not null);
        client.RequestHighscores(ServerHost.AccountId, 500, ["nobody"], WorldName.Tropics);
        _host.Until(() => table is not null);

        // The second call sent 200, yet its answer carries 500: the server reports the value it
        // keeps, not the one it was sent.
        Assert.Equal((500, "Tropics"), (set!.SetValue, set.WorldName));
        Assert.Equal(1, table!.PlayerPosition);
    }

    [Fact]
    public void An_account_answers_only_to_the_secret_it_was_created_with()
    {
        // Creates the account with the game's secret, so the requests below meet an existing
        // account.
        _host.Ask<GetGameProgressResponseModel?>(done => ServerHost.Client.LoadGameProgress(ServerHost.AccountId, done));
        using var http = new HttpClient();
        var url = _host.Server!.Address + ServerRoutes.ProgressSaving + ServerRoutes.SetGameProgress;
        const string body = """{"Id":"player-1","GameProgress":[1,0,255]}""";

        // Sends the same valid body each time, so the token alone decides the status. A null token
        // leaves the Authorization header out altogether.
        HttpStatusCode Post(string? token)
        {
            using var request = new HttpRequestMessage(HttpMethod.Post, url) { Content = new StringContent(body, Encoding.UTF8, "application/json") };
            if (token is not null)
                request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", token);
            using var response = http.Send(request);
            return response.StatusCode;
        }

        var secret = _host.Game.Preferences.GetString("GameServerAccountSecret_player-1", "");
        Assert.Equal(43, secret.Length);
        Assert.Equal(HttpStatusCode.Unauthorized, Post(null));
        Assert.Equal(HttpStatusCode.Unauthorized, Post("guessed"));
        // Has the length of a real secret, so the refusal must come from its content.
        Assert.Equal(HttpStatusCode.Unauthorized, Post(new string('x', 43)));
        Assert.Equal(HttpStatusCode.OK, Post(secret));
    }

    /// <summary>
    /// The rows mark the edge of what is accepted. GameProgress may be missing, and a leading byte
    /// order mark is tolerated. A value of 256 does not fit a byte, and a string or a nested array
    /// is not a list of bytes. An unknown property, an empty id, a second record after the first,
    /// and an empty body are refused as well.
    /// </summary>
    [Theory]
    [InlineData("""{"Id":"player-1"}""", HttpStatusCode.OK)]
    [InlineData("""{"Id":"player-1","GameProgress":[1,0,256]}""", HttpStatusCode.BadRequest)]
    [InlineData("""{"Id":"player-1","GameProgress":"AQD/"}""", HttpStatusCode.BadRequest)]
    [InlineData("""{"Id":"player-1","GameProgress":[1,[2],3]}""", HttpStatusCode.BadRequest)]
    [InlineData("""{"Id":"player-1","GameProgress":[1],"Admin":true}""", HttpStatusCode.BadRequest)]
    [InlineData("""{"Id":"","GameProgress":[1]}""", HttpStatusCode.BadRequest)]
    [InlineData("not json", HttpStatusCode.BadRequest)]
    [InlineData("""{"Id":"new-one","GameProgress":[1,0,255]}""", HttpStatusCode.OK)]
    [InlineData("""{"Id":"player-1"} {"Id":"player-2"}""", HttpStatusCode.BadRequest)]
    [InlineData("\uFEFF{\"Id\":\"player-1\"}", HttpStatusCode.OK)]
    [InlineData("", HttpStatusCode.BadRequest)]
    public async Task The_server_reads_only_exact_records(string body, HttpStatusCode expected)
    {
        using var http = new HttpClient();
        using var request = new HttpRequestMessage(HttpMethod.Post, _host.Server!.Address + ServerRoutes.ProgressSaving + ServerRoutes.SetGameProgress)
        {
            Content = new StringContent(body, Encoding.UTF8, "application/json"),
        };
        // A random secret is enough because xUnit builds a new test class, and with it a new host,
        // for each row: the account does not exist yet and takes the secret it is given.
        request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", NewSecret());
        using var response = await http.SendAsync(request);

        Assert.Equal(expected, response.StatusCode);
    }

    [Fact]
    public async Task A_record_that_arrives_in_pieces_is_read_whole()
    {
        // The cast wraps, so the bytes run from 0 to 255 over and over. As JSON text they come to
        // about 21,000 characters, enough for a body that cannot pass as one small read.
        var progress = Enumerable.Range(0, 6000).Select(i => (byte)i).ToArray();
        var json = Encoding.UTF8.GetBytes($$"""{"Id":"pieces","GameProgress":[{{string.Join(",", progress)}}]}""");
        using var http = new HttpClient();
        using var request = new HttpRequestMessage(HttpMethod.Post, _host.Server!.Address + ServerRoutes.ProgressSaving + ServerRoutes.SetGameProgress)
        {
            Content = new PiecesContent(json),
        };
        request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", NewSecret());

        Assert.Equal(HttpStatusCode.OK, (await http.SendAsync(request)).StatusCode);
        using var connection = _host.Server.Store.Open();
        // Compares the stored bytes, because the OK status alone would not show a record that was
        // cut short.
        Assert.Equal(progress, ServerStore.Scalar(connection, "SELECT progress FROM accounts WHERE id = 'pieces'"));
    }

    /// <summary>A JSON body sent in two writes with a pause, with no length ahead.</summary>
    private sealed class PiecesContent : HttpContent
    {
        private readonly byte[] _body;

        public PiecesContent(byte[] body)
        {
            _body = body;
            Headers.ContentType = new MediaTypeHeaderValue("application/json");
        }

        protected override async Task SerializeToStreamAsync(Stream stream, System.Net.TransportContext? context)
        {
            // Stops at a third of the body, in the middle of the number list, so this piece is not
            // valid JSON by itself.
            await stream.WriteAsync(_body.AsMemory(0, _body.Length / 3));
            await stream.FlushAsync();
            // Gives the first piece time to reach the server alone; without the pause both writes
            // could arrive together.
            await Task.Delay(50);
            await stream.WriteAsync(_body.AsMemory(_body.Length / 3));
        }

        /// <summary>
        /// Returning false leaves the Content-Length header out, so the server has to read until
        /// the body ends.
        /// </summary>
        protected override bool TryComputeLength(out long length)
        {
            length = 0;
            return false;
        }
    }

    /// <summary>
    /// The bodies are meant for their routes, so the content type decides. Three routes refuse a
    /// wrong or missing type with 415, while a charset parameter after application/json is
    /// accepted.
    /// </summary>
    [Theory]
    [InlineData(ServerRoutes.ProgressSaving + ServerRoutes.SetGameProgress, """{"Id":"new-one","GameProgress":[1]}""", "text/plain", HttpStatusCode.UnsupportedMediaType)]
    [InlineData(ServerRoutes.Tournaments + ServerRoutes.GetTournamentsInfo, """{"Id":"-1","Full":true}""", "application/x-www-form-urlencoded", HttpStatusCode.UnsupportedMediaType)]
    [InlineData(ServerRoutes.Tracking + ServerRoutes.CheckVersion, """{"StoreName":"GooglePlay","GameVersion":"1"}""", null, HttpStatusCode.UnsupportedMediaType)]
    [InlineData(ServerRoutes.ProgressSaving + ServerRoutes.SetGameProgress, """{"Id":"new-one","GameProgress":[1]}""", "application/json; charset=utf-8", HttpStatusCode.OK)]
    public async Task Json_routes_refuse_other_content_types(string route, string body, string? contentType, HttpStatusCode expected)
    {
        using var http = new HttpClient();
        // ByteArrayContent sets no content type of its own, which is what makes the null row
        // possible; StringContent would add one.
        using var content = new ByteArrayContent(Encoding.UTF8.GetBytes(body));
        if (contentType is not null)
            content.Headers.ContentType = MediaTypeHeaderValue.Parse(contentType);
        using var request = new HttpRequestMessage(HttpMethod.Post, _host.Server!.Address + route) { Content = content };
        request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", NewSecret());

        Assert.Equal(expected, (await http.SendAsync(request)).StatusCode);
    }

    [Fact]
    public void A_booster_that_fails_half_way_keeps_nothing_and_can_be_bought_again()
    {
        var client = ServerHost.Client;
        _host.Verify();
        var current = _host.Ask<GetTournamentInfoResponseModel?>(done => client.GetTournamentsInformation(true, done))!.CurrentTournament!;
        Assert.True(_host.Ask<bool>(done => client.SetTournamentScore(current.TournamentId, 0, 70, done)));
        // Ends the tournament, since a reward can be doubled only afterwards.
        _host.Now += TimeSpan.FromHours(2);
        var reward = _host.Ask<GetTournamentInfoResponseModel?>(done => client.GetTournamentsInformation(true, done))!.PreviousTournament!.PlayerReward;
        Assert.True(reward > 0);

        // The balance cannot be written: the booster's entry change must not be kept alone.
        ExecuteOnServer("CREATE TRIGGER no_trophies BEFORE UPDATE OF trophies ON accounts BEGIN SELECT RAISE(ABORT, 'disk gone'); END");
        // The trigger aborts the trophy update, so the request fails and the client gets null. If
        // the entry had kept its booster, the second try below would be refused as already
        // doubled.
        Assert.Null(_host.Ask<DoubleRewardResponseModel?>(done => client.DoubleReward(current.TournamentId, done)));
        ExecuteOnServer("DROP TRIGGER no_trophies");
        var doubled = _host.Ask<DoubleRewardResponseModel?>(done => client.DoubleReward(current.TournamentId, done))!.TournamentPlayerData!;

        Assert.Equal((true, 2 * reward), (doubled.HasBooster, doubled.PlayerReward));
        // With a reward of 10 the balance must be 20: the failed try added nothing, and the second
        // added the reward once.
        Assert.Equal(2 * reward, _host.Ask<GetTournamentInfoResponseModel?>(done => client.GetTournamentsInformation(true, done))!.TotalTrophies);
    }

    /// <summary>
    /// Changes the database beside the running server. Pooling is off, so the connection is really
    /// closed on return and holds nothing open.
    /// </summary>
    private void ExecuteOnServer(string sql)
    {
        using var connection = new SqliteConnection("Data Source=" + _host.Server!.DatabasePath + ";Pooling=False");
        connection.Open();
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        command.ExecuteNonQuery();
    }

    /// <summary>
    /// Gives 64 hex characters, different on each call, so it fits only an account that the same
    /// request creates.
    /// </summary>
    private static string NewSecret() => Convert.ToHexString(System.Security.Cryptography.RandomNumberGenerator.GetBytes(32));

    [Fact]
    public void A_record_travels_as_compact_json_in_property_order()
    {
        var score = new ServerSharedCode.Tournaments.SetTournamentScoreRequestModel { Id = "abc", TournamentId = 7, CharacterId = 3, Score = 12 };
        var progress = new SetGameProgressRequestModel { Id = "abc", GameProgress = [1, 0, 255] };
        // The reward table has whole numbers as keys, which JSON can write only as strings: 0
        // becomes "0".
        var rewards = new GetTournamentInfoResponseModel { LeagueRewards = [new() { [0] = 5, [9] = 1 }] };
        // Taking the type details from this context puts its settings under test, not the
        // serializer's defaults.
        var wire = ServerSharedCode.Json.KorvaneJsonContext.Default;

        Assert.Equal("""{"Id":"abc","TournamentId":7,"CharacterId":3,"Score":12}""", System.Text.Json.JsonSerializer.Serialize(score, wire.SetTournamentScoreRequestModel));
        Assert.Equal("""{"Id":"abc","GameProgress":[1,0,255]}""", System.Text.Json.JsonSerializer.Serialize(progress, wire.SetGameProgressRequestModel));
        Assert.Contains("""{"0":5,"9":1}""", System.Text.Json.JsonSerializer.Serialize(rewards, wire.GetTournamentInfoResponseModel), StringComparison.Ordinal);
        // Reading and writing use different date forms. The text is read month first, so 06/01 is
        // 1 June, and its time is taken as UTC. It is written back year first, with seven decimals
        // and no zone mark.
        var data = System.Text.Json.JsonSerializer.Deserialize("""{"FinishDateTime":"06/01/2026 13:30:00"}""", wire.TournamentPlayerData)!;
        Assert.Equal(new DateTime(2026, 6, 1, 13, 30, 0, DateTimeKind.Utc), data.FinishDateTime);
        Assert.Equal(DateTimeKind.Utc, data.FinishDateTime.Kind);
        Assert.Contains("\"FinishDateTime\":\"2026-06-01T13:30:00.0000000\"", System.Text.Json.JsonSerializer.Serialize(data, wire.TournamentPlayerData), StringComparison.Ordinal);
    }
}
