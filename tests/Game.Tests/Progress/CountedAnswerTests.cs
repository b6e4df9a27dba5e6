using Korvane.Engine;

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
        _host.Dispose();
    }

    [Fact]
    public void Instant_and_slow_answers_are_handed_over_on_the_same_frame()
    {
        Assert.Equal(FrameOfAnswer(), FrameOfAnswer(new SlowTransport(_scripted, TimeSpan.FromMilliseconds(150))));
        Assert.True(FrameOfAnswer() >= Http.AnswerFrames);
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
}
