using System.Diagnostics;
using System.Threading.Tasks.Sources;
using Korvane.Engine;

namespace Korvane.Engine.Tests.Net;

/// <summary>The headless wait for a counted answer that is due but not yet in.</summary>
public sealed class AnswerWaitTests : IDisposable
{
    public AnswerWaitTests() => Http.AnswerFrames = 6;

    public void Dispose()
    {
        Http.AnswerFrames = 0;
        Http.AnswerWait = TimeSpan.FromSeconds(2);
    }

    // An answer as the loopback transport gives it: a source that takes one continuation only.
    private sealed class Answer : IValueTaskSource<HttpExchange>
    {
        private ManualResetValueTaskSourceCore<HttpExchange> _core;

        public ValueTask<HttpExchange> Exchange => new(this, _core.Version);

        public void Arrive() => _core.SetResult(HttpExchange.Failed("arrived"));

        public ValueTaskSourceStatus GetStatus(short token) => _core.GetStatus(token);

        public void OnCompleted(Action<object?> continuation, object? state, short token, ValueTaskSourceOnCompletedFlags flags) =>
            _core.OnCompleted(continuation, state, token, flags);

        public HttpExchange GetResult(short token) => _core.GetResult(token);
    }

    [Fact]
    public void A_late_answer_to_a_wait_that_ran_out_wakes_no_later_wait_before_its_own_answer()
    {
        Http.AnswerWait = TimeSpan.FromMilliseconds(100);
        var lost = new Answer();
        Assert.False(Http.AwaitDue(lost.Exchange, Stopwatch.GetTimestamp()));
        // Waited for again once one is in on its frame.
        Assert.True(Http.AwaitDue(new ValueTask<HttpExchange>(HttpExchange.Failed("in")), Stopwatch.GetTimestamp()));

        Http.AnswerWait = TimeSpan.FromSeconds(5);
        var own = new Answer();
        var sent = Stopwatch.GetTimestamp();
        _ = Task.Run(async () =>
        {
            await Task.Delay(50);
            lost.Arrive();
            await Task.Delay(150);
            own.Arrive();
        });

        Assert.True(Http.AwaitDue(own.Exchange, sent));
        Assert.True(own.Exchange.IsCompleted);
    }
}
