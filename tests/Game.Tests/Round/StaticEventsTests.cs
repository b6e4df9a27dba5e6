/*
 * Plays a round for thirty simulated seconds, disposes the host, then fails with the text of any
 * logged error saying a static event outlived its runtime.
 */
using Korvane.Engine;

namespace Korvane.Game.Tests.Round;

public sealed class StaticEventsTests
{
    [Fact]
    public void A_closed_main_scene_leaves_no_handler_on_a_static_event()
    {
        var round = new RoundHost();
        round.Play();
        round.RunSeconds(30);
        // Taken before Dispose because the messages are read after it.
        var sink = round.Game.LogSink;
        round.Dispose();
        var held = string.Join(" | ", sink.Messages(LogLevel.Error).Where(static m => m.StartsWith("A static event outlives its runtime", StringComparison.Ordinal)));
        Assert.True(held.Length == 0, held);
    }
}
