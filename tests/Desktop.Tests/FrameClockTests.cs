/*
 * Checks when the next frame is due at a period of 100. The due time is the previous one plus the
 * period, so 1,130 still gives 1,100, but at 1,250 the debt of 150 exceeds a period and now is
 * used.
 */
namespace Korvane.Desktop.Tests;

public class FrameClockTests
{
    private const long Period = 100;

    public static TheoryData<string, long, long, long> Beats => new()
    {
        { "the first frame waits for nothing", 0, 5_000, 5_000 },
        { "a quick frame waits for the beat", 1_000, 1_040, 1_100 },
        { "a long frame is made up by the next", 1_000, 1_130, 1_100 },
        { "a frame a whole beat late is still made up", 1_000, 1_200, 1_100 },
        { "more than a beat behind starts the beat again", 1_000, 1_250, 1_250 },
    };

    [Theory]
    [MemberData(nameof(Beats))]
    public void Frames_are_due_on_a_fixed_beat_and_a_long_debt_is_let_go(string name, long previous, long now, long due) =>
        Assert.True(FrameClock.NextDue(previous, now, Period) == due, name);
}
