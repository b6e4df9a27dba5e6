/*
 * Checks that the client's score reports keep their bytes while reused arrays are filled again.
 * The nested transport stands in for the server and stores, for each report, both the array itself
 * and its text copied at that moment. Comparing the two later shows whether an array was written
 * while its exchange was still unanswered. The test sends four answered reports, then four held
 * ones, then one more that is answered at once.
 */
using System.Text;
using System.Text.Json;
using Korvane.Engine;
using ServerSharedCode.Json;
using ServerSharedCode.Tournaments;

namespace Korvane.Game.Tests.Progress;

/// <summary>Request bodies are written into arrays that ended exchanges gave back: none may change while its exchange is out.</summary>
public sealed class RequestBodyTests : IDisposable
{
    private readonly HeldTransport _server = new();
    private readonly ServerHost _host;

    public RequestBodyTests() => _host = new ServerHost(_server);

    public void Dispose() => _host.Dispose();

    [Fact]
    public void Each_report_carries_its_own_record_and_a_body_still_out_is_never_written_again()
    {
        // The client sends no score before the account's open id is known.
        _host.Verify();
        short[] answered = [5, 50, 7, 12345];
        foreach (var score in answered)
            Assert.True(_host.Ask<bool>(done => ServerHost.Client.SetTournamentScore(3, 1, score, done)));

        // Reports of the same lengths while earlier ones are still out.
        _server.Hold = true;
        // One digit or two, like 5 and 50 above, so these bodies can fit arrays that the answered
        // exchanges gave back.
        short[] held = [8, 9, 70, 6];
        foreach (var score in held)
            ServerHost.Client.SetTournamentScore(3, 2, score, null);
        _host.Game.Step(3);
        _server.Hold = false;
        // Sent while four exchanges are still out, this is a further chance to overwrite one of
        // their arrays.
        Assert.True(_host.Ask<bool>(done => ServerHost.Client.SetTournamentScore(3, 2, 4, done)));

        var scores = answered.Concat(held).Append((short)4).ToArray();
        Assert.Equal(scores.Length, _server.Sent.Count);
        for (var i = 0; i < scores.Length; i++)
        {
            var (body, text) = _server.Sent[i];
            var record = JsonSerializer.Deserialize(text, KorvaneJsonContext.Default.SetTournamentScoreRequestModel)!;
            Assert.Equal((3, i < answered.Length ? (byte)1 : (byte)2, scores[i]), (record.TournamentId, record.CharacterId, record.Score));
            // Writing the record afresh must give the same text, so no bytes of a longer earlier
            // body, such as the one with 12345, may trail behind a shorter one.
            Assert.Equal(Encoding.UTF8.GetString(JsonSerializer.SerializeToUtf8Bytes(record, KorvaneJsonContext.Default.SetTournamentScoreRequestModel)), text);
            // Only indexes 4 to 7 were still out. The arrays of the others may rightly have been
            // written again, so just their copied texts are checked.
            if (i >= answered.Length && i < answered.Length + held.Length)
                Assert.Equal(text, Encoding.UTF8.GetString(body));
        }
        _server.Release();
    }

    /// <summary>Answers at once, or holds exchanges unanswered; keeps each body as sent and the array it came in.</summary>
    private sealed class HeldTransport : IHttpTransport
    {
        private readonly List<TaskCompletionSource<HttpExchange>> _held = [];

        public bool Hold { get; set; }

        public List<(byte[] Body, string Text)> Sent { get; } = [];

        public Task<HttpExchange> SendAsync(string url, byte[]? body, IReadOnlyList<KeyValuePair<string, string>> headers)
        {
            // Other requests are not kept, as they would shift the indexes the test counts by.
            if (body is not null && url.Contains("Score", StringComparison.OrdinalIgnoreCase))
                Sent.Add((body, Encoding.UTF8.GetString(body)));
            if (!Hold)
                return Task.FromResult(new HttpExchange(null, ""));
            var answer = new TaskCompletionSource<HttpExchange>();
            _held.Add(answer);
            return answer.Task;
        }

        public void Release()
        {
            // Hold should be false by now: completing an answer may run the client's continuation
            // at once, and a new held send would change the list during this loop.
            foreach (var answer in _held)
                answer.TrySetResult(new HttpExchange(null, ""));
            _held.Clear();
        }
    }
}
