using System.Diagnostics;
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

    [Fact]
    public void A_late_answer_to_a_wait_that_ran_out_wakes_no_later_wait_before_its_own_answer()
    {
        Http.AnswerWait = TimeSpan.FromMilliseconds(100);
        var lost = new TaskCompletionSource();
        Assert.False(Http.AwaitDue(lost.Task, Stopwatch.GetTimestamp()));
        // Waited for again once one is in on its frame.
        Assert.True(Http.AwaitDue(Task.CompletedTask, Stopwatch.GetTimestamp()));

        Http.AnswerWait = TimeSpan.FromSeconds(5);
        var own = new TaskCompletionSource();
        var sent = Stopwatch.GetTimestamp();
        _ = Task.Run(async () =>
        {
            await Task.Delay(50);
            lost.SetResult();
            await Task.Delay(150);
            own.SetResult();
        });

        Assert.True(Http.AwaitDue(own.Task, sent));
        Assert.True(own.Task.IsCompleted);
    }
}
