using Korvane.Engine;
using ServerSharedCode.ProgressSaving;

namespace Korvane.Game.Tests.Progress;

/// <summary>Counted answers (headless runs): the frame an answer is handed over on does not depend on the server's speed.</summary>
public sealed class CountedAnswerTests : IDisposable
{
    private readonly ScriptedTransport _scripted = new() { Answer = _ => new HttpExchange(null, """{"IsSucceeded":true}""") };
    private readonly ServerHost _host;

    public CountedAnswerTests()
    {
        _host = new ServerHost(_scripted);
        Http.AnswerFrames = 4;
    }

    public void Dispose()
    {
        Http.AnswerFrames = 0;
        Http.AnswerWait = TimeSpan.FromSeconds(2);
        _host.Dispose();
    }

    [Fact]
    public void Instant_and_slow_answers_are_handed_over_on_the_same_frame()
    {
        Assert.Equal(FrameOfAnswer(), FrameOfAnswer(new SlowTransport(_scripted, TimeSpan.FromMilliseconds(150))));
        Assert.True(FrameOfAnswer() >= Http.AnswerFrames);
    }

    [Fact]
    public void A_server_that_never_answers_holds_up_no_frame_and_its_requests_fail_when_they_time_out()
    {
        Http.AnswerWait = TimeSpan.FromMilliseconds(50);
        var silent = new SilentTransport();
        Http.Transport = silent;
        var answers = new List<GetGameProgressResponseModel?>();

        for (var i = 0; i < 3; i++)
        {
            ServerHost.Client.LoadGameProgress(ServerHost.AccountId, answers.Add);
            _host.Game.Step(20);
        }

        // All three went out while the earlier ones were still unanswered: no frame waited for them.
        Assert.Equal(3, silent.Pending);
        Assert.Empty(answers);
        silent.TimeOutAll();
        _host.Game.Step(2);
        Assert.Equal(3, answers.Count);
        Assert.All(answers, Assert.Null);
        Assert.All(_host.Game.Errors, e => Assert.StartsWith("WWW Error: 'timed out'", e));
        // A server that keeps pace again is counted again.
        Assert.Equal(Http.AnswerFrames, FrameOfAnswer());
    }

    // Frames stepped without pause until the answer is seen: a real-time wait would see the slow one later.
    private int FrameOfAnswer(IHttpTransport? transport = null)
    {
        Http.Transport = transport ?? _scripted;
        var answered = false;
        ServerHost.Client.LoadGameProgress(ServerHost.AccountId, _ => answered = true);
        var frames = 0;
        while (!answered && frames < 100)
        {
            _host.Game.Step();
            frames++;
        }
        Assert.True(answered);
        return frames;
    }

    private sealed class SlowTransport(IHttpTransport inner, TimeSpan delay) : IHttpTransport
    {
        public async Task<HttpExchange> SendAsync(string url, byte[]? body, IReadOnlyList<KeyValuePair<string, string>> headers)
        {
            await Task.Delay(delay).ConfigureAwait(false);
            return await inner.SendAsync(url, body, headers).ConfigureAwait(false);
        }
    }

    /// <summary>Accepts every request and answers none until told; left alone, each gives up after ten seconds.</summary>
    private sealed class SilentTransport : IHttpTransport
    {
        private readonly List<TaskCompletionSource<HttpExchange>> _exchanges = [];

        public int Pending => _exchanges.Count(e => !e.Task.IsCompleted);

        public Task<HttpExchange> SendAsync(string url, byte[]? body, IReadOnlyList<KeyValuePair<string, string>> headers)
        {
            var exchange = new TaskCompletionSource<HttpExchange>(TaskCreationOptions.RunContinuationsAsynchronously);
            _exchanges.Add(exchange);
            _ = Task.Delay(TimeSpan.FromSeconds(10)).ContinueWith(_ => exchange.TrySetResult(HttpExchange.Failed("timed out")), TaskScheduler.Default);
            return exchange.Task;
        }

        public void TimeOutAll()
        {
            foreach (var exchange in _exchanges)
                exchange.TrySetResult(HttpExchange.Failed("timed out"));
        }
    }
}
