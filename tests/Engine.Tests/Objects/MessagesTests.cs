/*
 * Tests how messages find methods by name on the components of a named object. The constructor
 * puts two receivers on one object called Bridge, and each test sends to it and reads what the
 * receivers recorded. Messages.Post queues a message that is delivered in the next frame, so those
 * tests call Step before they look, while SendMessage delivers before it returns. Failures and
 * missing receivers are checked through a log sink.
 */
using Korvane.Engine;

namespace Korvane.Engine.Tests.Objects;

public sealed class MessagesTests
{
    private sealed class Receiver : Component
    {
        public List<string> Got { get; } = [];

        public void OnNativeResult(string argument) => Got.Add(argument);

        public void Fails(string argument) => throw new InvalidOperationException("receiver boom " + argument);

        /// <summary>
        /// Only this receiver has Attack, so a message can succeed with a single component
        /// answering it.
        /// </summary>
        public void Attack() => Got.Add("attack");

        /// <summary>
        /// Private and still reached by SendMessage, as its exception turning up in the log shows.
        /// </summary>
        private void Bump() => throw new InvalidOperationException("bump boom");
    }

    private sealed class SecondReceiver : Component
    {
        public List<string> Got { get; } = [];

        public void OnNativeResult(string argument) => Got.Add("second " + argument);

        public void Fails(string argument) => Got.Add("still " + argument);

        internal void Bump() => Got.Add("bump");
    }

    private readonly HeadlessHost _host = new();
    private readonly Receiver _first;
    private readonly SecondReceiver _second;

    public MessagesTests()
    {
        var bridge = new SceneObject("Bridge");
        // This receiver is added first, so when its Fails or Bump throws, the second one still has
        // to be reached after it.
        _first = bridge.AddComponent<Receiver>();
        _second = bridge.AddComponent<SecondReceiver>();
    }

    [Fact]
    public void A_message_reaches_every_component_with_the_method_at_the_next_frame()
    {
        _host.Runtime.Messages.Post("Bridge", "OnNativeResult", "one");
        Assert.Empty(_first.Got);
        _host.Step();
        Assert.Equal(["one"], _first.Got);
        Assert.Equal(["second one"], _second.Got);
    }

    [Fact]
    public void A_message_without_argument_is_delivered_at_once_to_every_component_with_the_method()
    {
        var log = new CapturingLogSink();
        Log.AddSink(log);
        try
        {
            var bridge = _first.SceneObject;
            Assert.True(bridge.SendMessage("Attack"));
            Assert.Equal(["attack"], _first.Got);

            // One receiver failing does not stop the next.
            Assert.True(bridge.SendMessage("Bump"));
            Assert.Equal(["bump"], _second.Got);
            Assert.Contains(log.Messages(LogLevel.Error), m => m.Contains("bump boom", StringComparison.Ordinal));

            Assert.False(bridge.SendMessage("Missing"));
            Assert.Contains("Message Missing has no receiver on 'Bridge'", log.Messages(LogLevel.Warning));
        }
        finally
        {
            Log.RemoveSink(log);
        }
    }

    [Fact]
    public void Messages_posted_from_other_threads_arrive_in_order_on_the_frame_thread()
    {
        var poster = new Thread(() =>
        {
            for (var i = 0; i < 100; i++)
                _host.Runtime.Messages.Post("Bridge", "OnNativeResult", i.ToString(System.Globalization.CultureInfo.InvariantCulture));
        });
        poster.Start();
        // The thread has ended before the step, so the hundred messages are queued by then and one
        // frame must deliver them in posting order.
        poster.Join();
        _host.Step();
        Assert.Equal(Enumerable.Range(0, 100).Select(i => i.ToString(System.Globalization.CultureInfo.InvariantCulture)), _first.Got);
    }

    [Fact]
    public void Undeliverable_and_failing_messages_are_logged_and_the_rest_still_arrive()
    {
        var log = new CapturingLogSink();
        Log.AddSink(log);
        try
        {
            _host.Runtime.Messages.Post("NoSuchObject", "OnNativeResult", "x");
            _host.Runtime.Messages.Post("Bridge", "NoSuchMethod", "x");
            // The first receiver throws here and the second records it. The next message must
            // still reach both, so the log of the second reads "still x", then "second after".
            _host.Runtime.Messages.Post("Bridge", "Fails", "x");
            _host.Runtime.Messages.Post("Bridge", "OnNativeResult", "after");
            _host.Step();
        }
        finally
        {
            // The sink is registered with the static Log, so it is removed even when the test
            // fails; its entries can still be read below.
            Log.RemoveSink(log);
        }
        Assert.Contains(log.Entries, e => e is { Level: LogLevel.Warning, Message: "Message OnNativeResult for missing object 'NoSuchObject' was dropped" });
        Assert.Contains(log.Entries, e => e is { Level: LogLevel.Warning, Message: "Message NoSuchMethod has no receiver on 'Bridge'" });
        Assert.Contains(log.Entries, e => e.Level == LogLevel.Error && e.Message.Contains("receiver boom x", StringComparison.Ordinal));
        Assert.Equal(["still x", "second after"], _second.Got);
        Assert.Equal(["after"], _first.Got);
    }
}
