namespace Korvane.Engine.Tests.Native;

public sealed class StandInNativePlatformTests
{
    [Fact]
    public void A_query_polled_back_to_back_is_remembered_once_and_every_other_call_each_time()
    {
        var native = new StandInNativePlatform();
        for (var frame = 0; frame < 100; frame++)
            Assert.True(native.CallBool("Ads", "IsReady"));
        native.CallBool("Ads", "IsReady", "rewarded");
        native.CallBool("Ads", "IsReady", "rewarded");
        native.Call("Ads", "Show");
        native.Call("Ads", "Show");
        // Other calls came in between, so this poll is remembered again.
        native.CallBool("Ads", "IsReady");

        Assert.Equal(["IsReady", "IsReady:rewarded", "IsReady:rewarded", "Show", "Show", "IsReady"],
            native.Calls.Select(static c => c.Arguments.Count == 0 ? c.Method : c.Method + ":" + string.Join(",", c.Arguments)));
    }
}
