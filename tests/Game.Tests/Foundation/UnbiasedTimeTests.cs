/*
 * Checks how UnbiasedTime corrects the device clock from SNTP replies, and what applies when they
 * are bad or missing. A test starts an SntpResponder whose lambda takes the request number,
 * counted from 1, and returns the reply bytes, or null for silence. StartSession then points the
 * static host and port at it and waits for the queries to end. Results are read from the clock
 * properties, the request count and the errors the test host collected.
 */
namespace Korvane.Game.Tests.Foundation;

/// <summary>The clock against a time server on loopback; nothing leaves this machine.</summary>
public sealed class UnbiasedTimeTests : IDisposable
{
    private readonly GameTestHost _host = new();

    public UnbiasedTimeTests()
    {
        // Generous: a loaded machine can take a while to schedule the responder; only the no-answer cases wait it out.
        UnbiasedTime.TimeoutMilliseconds = 2000;
        UnbiasedTime.RetryDelayMilliseconds = 10;
    }

    public void Dispose()
    {
        // Static settings outlive the test instance, so they are put back before another test can
        // read them.
        UnbiasedTime.NetworkTimeHost = "";
        UnbiasedTime.Port = 123;
        UnbiasedTime.TimeoutMilliseconds = 5000;
        UnbiasedTime.RetryDelayMilliseconds = 1000;
        _host.Dispose();
    }

    private static UnbiasedTime StartSession(SntpResponder responder)
    {
        // Host and port come first, because the first read of Instance starts a query.
        // WaitForQueries returns once that query and its retries are over, so callers can check
        // exact request counts.
        UnbiasedTime.NetworkTimeHost = "127.0.0.1";
        UnbiasedTime.Port = responder.Port;
        var clock = UnbiasedTime.Instance;
        clock.WaitForQueries();
        return clock;
    }

    /// <summary>
    /// Both sides read a running clock at different moments, hence the two seconds either way; the
    /// smallest shift tested with it is ten seconds. Subtraction ignores DateTimeKind, so pass both
    /// in UTC or both in local time.
    /// </summary>
    private static void AssertNear(DateTime expected, DateTime actual) =>
        Assert.InRange((actual - expected).TotalSeconds, -2, 2);

    [Fact]
    public void Before_any_answer_the_device_clock_applies()
    {
        AssertNear(DateTime.UtcNow, UnbiasedTime.UtcNow);
        AssertNear(DateTime.Now, UnbiasedTime.Now);
        Assert.True(UnbiasedTime.Instance.HasNetworkOffset);
    }

    [Fact]
    public void A_run_on_fixed_frames_moves_the_device_clock_by_its_frames_alone()
    {
        UnbiasedTime.FollowFrames(_host.Runtime);
        var start = UnbiasedTime.UtcNow;
        // Real time passes here, yet the clock must not move at all: only stepped frames count,
        // and the 600 below make 10 seconds at 60 a second.
        Thread.Sleep(50);
        Assert.Equal(start, UnbiasedTime.UtcNow);

        _host.Step(600);

        Assert.Equal(10.0, (UnbiasedTime.UtcNow - start).TotalSeconds, 0.01);
        Assert.Equal(UnbiasedTime.DeviceUtcNow.ToLocalTime(), UnbiasedTime.DeviceNow);
        AssertNear(DateTime.UtcNow.AddSeconds(10), UnbiasedTime.DeviceUtcNow);
    }

    [Fact]
    public void A_good_answer_with_the_device_an_hour_ahead_puts_the_clock_an_hour_behind_it()
    {
        using var responder = new SntpResponder(_ => SntpResponder.Answer(DateTime.UtcNow.AddHours(-1)));
        var clock = StartSession(responder);

        Assert.True(clock.HasNetworkOffset);
        AssertNear(DateTime.UtcNow.AddHours(-1), UnbiasedTime.UtcNow);
        AssertNear(DateTime.Now.AddHours(-1), UnbiasedTime.Now);
        Assert.Equal(DateTimeKind.Utc, UnbiasedTime.UtcNow.Kind);
        Assert.Empty(_host.Errors);
    }

    /// <summary>
    /// 48 bytes is a full SNTP packet, here all zeros; 12 bytes end before the transmit time at
    /// offset 40. Both must take the same retry path.
    /// </summary>
    [Theory]
    [InlineData(48)]
    [InlineData(12)]
    public void A_corrupted_answer_is_retried_five_times_at_most_and_the_device_clock_applies(int answerLength)
    {
        using var responder = new SntpResponder(_ => new byte[answerLength]);
        var clock = StartSession(responder);

        // One request and five retries make six, with one error logged for each; the literal 6
        // below has to follow MaxCorruptedRetries.
        Assert.Equal(1 + UnbiasedTime.MaxCorruptedRetries, responder.Requests);
        Assert.Equal(Enumerable.Repeat("Received corrupted packet", 6), _host.Errors);
        Assert.False(clock.HasNetworkOffset);
        AssertNear(DateTime.UtcNow, UnbiasedTime.UtcNow);
    }

    [Fact]
    public void A_retry_after_a_corrupted_answer_can_succeed()
    {
        using var responder = new SntpResponder(n => n == 1 ? new byte[48] : SntpResponder.Answer(DateTime.UtcNow.AddMinutes(-10)));
        var clock = StartSession(responder);

        Assert.Equal(2, responder.Requests);
        Assert.True(clock.HasNetworkOffset);
        AssertNear(DateTime.UtcNow.AddMinutes(-10), UnbiasedTime.UtcNow);
    }

    public static TheoryData<string> BadAnswers => ["client mode", "stratum 0", "stratum 16", "alarm", "another request's echo"];

    [Theory]
    [MemberData(nameof(BadAnswers))]
    public void An_answer_that_is_no_synchronised_server_s_reply_to_this_request_counts_as_corrupted(string fault)
    {
        // Three days off, while the good second reply is ten minutes off, so the final check tells
        // which one was used.
        var bad = SntpResponder.Answer(DateTime.UtcNow.AddDays(-3));
        switch (fault)
        {
            // The low three bits of 0x1B are 3, client mode; a server replies with mode 4.
            case "client mode": bad[0] = 0x1B; break;
            case "stratum 0": bad[1] = 0; break;
            case "stratum 16": bad[1] = 16; break;
            // The top two bits make leap indicator 3, an unsynchronised clock; the OR leaves
            // version and mode alone.
            case "alarm": bad[0] |= 0xC0; break;
            // Byte 31 ends the originate timestamp, which repeats the request's transmit time and
            // ties a reply to its request.
            case "another request's echo": bad[31] = 1; break;
        }
        using var responder = new SntpResponder(n => n == 1 ? bad : SntpResponder.Answer(DateTime.UtcNow.AddMinutes(-10)));
        var clock = StartSession(responder);

        Assert.Equal(2, responder.Requests);
        Assert.Equal(["Received corrupted packet"], _host.Errors);
        Assert.True(clock.HasNetworkOffset);
        AssertNear(DateTime.UtcNow.AddMinutes(-10), UnbiasedTime.UtcNow);
    }

    [Fact]
    public void No_answer_within_the_time_out_clears_the_offset_without_a_retry()
    {
        using var responder = new SntpResponder(n => n == 1 ? SntpResponder.Answer(DateTime.UtcNow.AddHours(-1)) : null);
        var clock = StartSession(responder);
        AssertNear(DateTime.UtcNow.AddHours(-1), UnbiasedTime.UtcNow);

        clock.SessionStart(); // a resume asks again; this time nobody answers
        clock.WaitForQueries();

        // One request per session start: silence is not retried, and the old one-hour offset is
        // dropped, not kept.
        Assert.Equal(2, responder.Requests);
        Assert.False(clock.HasNetworkOffset);
        AssertNear(DateTime.UtcNow, UnbiasedTime.UtcNow);
        Assert.Empty(_host.Errors);
    }

    [Fact]
    public void What_the_device_keeps_to_its_own_clock_reads_the_device_clock()
    {
        using var responder = new SntpResponder(_ => SntpResponder.Answer(DateTime.UtcNow.AddHours(-1)));
        StartSession(responder);
        var notifications = PushNotifications.Instance;

        PushNotifications.RegisterNotification(Korvane.PushNotificationsSystem.PushNotificationId.GetBackToGameNotification, "GetBackToGame", 60, 0);
        _host.Runtime.Pause(true);

        AssertNear(DateTime.Now.AddSeconds(60), PushNotifications.Pending[Korvane.PushNotificationsSystem.PushNotificationId.GetBackToGameNotification].Due);
        AssertNear(DateTime.Now, notifications.PauseTimer);
        AssertNear(DateTime.Now.AddHours(-1), GameData.NextInterstitialAdTime);
        AssertNear(DateTime.UtcNow, DateTime.UnixEpoch.AddSeconds(GameLauncher.GetTimeStampSec()));
        // The corrected clock stays for everything else.
        AssertNear(DateTime.UtcNow.AddHours(-1), UnbiasedTime.UtcNow);
    }

    [Fact]
    public void A_new_session_ends_the_retries_of_the_last_one()
    {
        // Long enough for the second session to begin while the first chain sleeps. StartSession
        // is not used, as it would wait out that whole chain.
        UnbiasedTime.RetryDelayMilliseconds = 150;
        using var responder = new SntpResponder(_ => new byte[48]);
        UnbiasedTime.NetworkTimeHost = "127.0.0.1";
        UnbiasedTime.Port = responder.Port;
        var clock = UnbiasedTime.Instance;
        Assert.True(SpinWait.SpinUntil(() => responder.Requests == 1, 2000));

        clock.SessionStart();
        clock.WaitForQueries();
        Thread.Sleep(300); // the first chain's sleeper wakes and must not retry

        // One request from the first chain, then one and five retries from the second: seven.
        Assert.Equal(1 + 1 + UnbiasedTime.MaxCorruptedRetries, responder.Requests);
    }

    /// <summary>
    /// The fraction counts 1/2^32 of a second: 0x80000000 is 500 ms, so with 1 second it gives
    /// 1500, and 0x40000000 is 250 ms. The last seconds value is above int.MaxValue, so a signed
    /// read would fail.
    /// </summary>
    [Theory]
    [InlineData(0u, 0u, 0ul)]
    [InlineData(1u, 0x8000_0000u, 1500ul)]
    [InlineData(3_900_000_000u, 0x4000_0000u, 3_900_000_000_250ul)]
    public void The_transmit_time_is_read_in_milliseconds(uint seconds, uint fraction, ulong milliseconds)
    {
        var packet = new byte[48];
        System.Buffers.Binary.BinaryPrimitives.WriteUInt32BigEndian(packet.AsSpan(40), seconds);
        System.Buffers.Binary.BinaryPrimitives.WriteUInt32BigEndian(packet.AsSpan(44), fraction);
        Assert.Equal(milliseconds, SntpExchange.TransmitMilliseconds(packet));
    }
}

/// <summary>The clock is the process's: what one test sets must not move a later test's dates.</summary>
public sealed class TestHostClockTests
{
    private static void Near(DateTime expected, DateTime actual) =>
        Assert.InRange((actual - expected).TotalSeconds, -2, 2);

    [Fact]
    public void A_test_host_leaves_the_device_clock_as_it_found_it()
    {
        // The block ends before the checks, so they see what disposal left behind; either shift,
        // had it stayed, would miss by days.
        using (var other = new GameTestHost())
        {
            UnbiasedTime.FollowFrames(other.Runtime);
            UnbiasedTime.TestShift = TimeSpan.FromDays(-200);
            UnbiasedTime.DeviceTestShift = TimeSpan.FromDays(3);
            other.Step(60);
        }

        Near(DateTime.UtcNow, UnbiasedTime.UtcNow);
        Near(DateTime.UtcNow, UnbiasedTime.DeviceUtcNow);
    }
}
