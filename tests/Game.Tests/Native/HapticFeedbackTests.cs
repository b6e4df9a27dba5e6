/*
 * Checks which vibrator calls reach the native platform for each pulse, Android API level and
 * setting. Tests replace the static readers for API level and default amplitude, trigger a pulse
 * through the manager, a pattern call or a game event, and compare the recorded calls as text.
 * Those readers outlive a single test, so the state is reset both before the host starts and when
 * the test ends.
 */
using Assets.Scripts.Services.HapticFeedback;
using Korvane.Engine;
using Korvane.Game.Tests.Foundation;
using Korvane.Services.HapticFeedback;

namespace Korvane.Game.Tests.Native;

/// <summary>The vibration pulses as the device receives them, by API level, and the switch that silences them.</summary>
public sealed class HapticFeedbackTests : IDisposable
{
    private readonly FakeNativePlatform _native = new();
    private readonly GameTestHost _game;

    public HapticFeedbackTests()
    {
        // Comes before the host is built, so that nothing in its start-up meets a reader left by
        // another test.
        AndroidHapticFeedback.ResetState();
        _game = new GameTestHost(native: _native);
    }

    public void Dispose()
    {
        AndroidHapticFeedback.ResetState();
        _game.Dispose();
    }

    /// <summary>
    /// Writes each vibrator call as its method with the arguments joined by spaces, such as
    /// vibrate(20), and drops calls made to other native classes.
    /// </summary>
    private string[] Vibrations() =>
        [.. _native.Calls.Where(static c => c.ClassName == AndroidHapticFeedback.VibratorClassName).Select(static c => c.Method + "(" + string.Join(" ", c.Arguments) + ")")];

    /// <summary>
    /// Levels 25 and 26 sit on either side of the change: below it only a duration is sent, from it
    /// on the effect factory's name, the duration and an amplitude.
    /// </summary>
    public static TheoryData<int, string> LightPulse => new()
    {
        { 25, "vibrate(20)" },
        { 26, "vibrate(android.os.VibrationEffect.createOneShot 20 -1)" },
    };

    [Theory]
    [MemberData(nameof(LightPulse))]
    public void The_light_pulse_uses_effects_from_level_26_on(int level, string expected)
    {
        AndroidHapticFeedback.ReadApiLevel = () => level;

        HapticFeedbackManager.ImpactLightHapticFeedback();

        Assert.Equal([expected], Vibrations());
    }

    [Fact]
    public void Waveforms_never_repeat_and_an_unreadable_level_falls_back_to_the_legacy_calls()
    {
        AndroidHapticFeedback.ReadApiLevel = () => 30;
        AndroidHapticFeedback.ReadDefaultAmplitude = () => 128;
        HapticFeedbackManager.FailureHapticFeedback();
        HapticFeedbackManager.ImpactHeavyHapticFeedback();
        // A reader that throws must not break the pulse: the call drops to the older form with a
        // plain pattern. That the form changes here also shows that the level 30 seen earlier is
        // not held on to.
        AndroidHapticFeedback.ReadApiLevel = () => throw new InvalidOperationException("no build record");
        HapticFeedbackManager.SuccessHapticFeedback();

        // The -1 that ends both patterns is Android's value for no repeat; the 128 in the one-shot
        // is the amplitude from the reader above.
        Assert.Equal(
            ["vibrate(android.os.VibrationEffect.createWaveform 0,18,70,18,70,30,70,7 -1)",
             "vibrate(android.os.VibrationEffect.createOneShot 32 128)",
             "vibrate(0,18,150,30 -1)"],
            Vibrations());
    }

    // A pattern's arguments are kept: one changed after its first use vibrates as it reads now.
    [Fact]
    public void A_pattern_vibrates_as_it_reads_at_each_call()
    {
        AndroidHapticFeedback.ReadApiLevel = () => 30;
        long[] pattern = [0, 10, 20];
        AndroidHapticFeedback.Instance.CreateWaveform(pattern, -1);
        AndroidHapticFeedback.Instance.CreateWaveform(pattern, -1);
        // Changes the same array object in place, so arguments remembered by array identity alone
        // would still send 20 here.
        pattern[2] = 40;
        AndroidHapticFeedback.Instance.CreateWaveform(pattern, -1);
        // Called directly, the older form is used even at level 30, and it passes on the repeat
        // index it is given.
        AndroidHapticFeedback.Instance.OldVibrate(pattern, 1);

        Assert.Equal(
            ["vibrate(android.os.VibrationEffect.createWaveform 0,10,20 -1)",
             "vibrate(android.os.VibrationEffect.createWaveform 0,10,20 -1)",
             "vibrate(android.os.VibrationEffect.createWaveform 0,10,40 -1)",
             "vibrate(0,10,40 1)"],
            Vibrations());
    }

    /// <summary>
    /// All three values fall outside what is accepted: 0 and 256 lie just beyond 1 to 255, and -2
    /// is just below the -1 that stands for the default.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(256)]
    [InlineData(-2)]
    public void An_unexpected_default_amplitude_becomes_minus_one(int amplitude)
    {
        AndroidHapticFeedback.ReadApiLevel = () => 26;
        AndroidHapticFeedback.ReadDefaultAmplitude = () => amplitude;

        Assert.Equal(-1, AndroidHapticFeedback.Instance.DefaultAmplitude);
        Assert.Contains(_game.LogSink.Messages(LogLevel.Warning), m => m.Contains($"Unexpected DEFAULT_AMPLITUDE: {amplitude}. Resetting to -1."));
    }

    [Fact]
    public void With_haptics_switched_off_nothing_reaches_the_vibrator()
    {
        GameData.Settings.IsHapticFeedbackTurnedOff = true;

        HapticFeedbackManager.FailureHapticFeedback();
        HapticFeedbackManager.ImpactLightHapticFeedback();

        // Checks the whole call list and not only the vibrator's, so no native call of another
        // kind may slip through either.
        Assert.Empty(_native.Calls);
    }

    [Fact]
    public void A_second_feedback_object_destroys_itself()
    {
        // Reading Instance first makes this object the established one; the one added next has to
        // give way.
        var first = AndroidHapticFeedback.Instance;
        var second = new SceneObject("placed").AddComponent<AndroidHapticFeedback>();
        _game.Step();

        Assert.True(second.SceneObject.IsDestroyed);
        Assert.Same(first, AndroidHapticFeedback.Instance);
        Assert.Equal(AndroidHapticFeedback.ObjectName, first.SceneObject.Name);
        Assert.Contains(_game.LogSink.Messages(LogLevel.Warning), m => m == "There is already an instance of AndroidHapticFeedback.");
    }
    /// <summary>
    /// The effect form of the failure pulse, so tests that compare with it must set an API level of
    /// 26 or higher.
    /// </summary>
    private const string FailurePulse = "vibrate(android.os.VibrationEffect.createWaveform 0,18,70,18,70,30,70,7 -1)";

    [Theory]
    [InlineData("DeathAhead", true)]
    [InlineData("SpeedDeath", true)]
    [InlineData("BlowDeath", true)]
    [InlineData("DeathAbove", true)]
    [InlineData("FallDeath", false)]
    public void Deaths_that_ask_for_it_play_the_failure_pulse(string death, bool pulses)
    {
        AndroidHapticFeedback.ReadApiLevel = () => 30;
        GameData.Tutorial.IsInitialTutorialComplete = true;
        _game.Runtime.Scenes.Load("main_optim");
        _game.Step(5);
        // Drops the calls made while the scene loaded, so that only the death itself is judged.
        _native.Calls.Clear();

        // The death is called by name with no arguments; a renamed or non-public method would give
        // null and fail here.
        typeof(CharacterController).GetMethod(death)!.Invoke(GameController.PlayerCharacter, null);

        // Looks for the failure pulse among the calls, so a death may cause other vibrations
        // without failing the test.
        Assert.Equal(pulses, Vibrations().Contains(FailurePulse));
    }

    [Fact]
    public void The_resource_deficit_window_plays_the_failure_pulse()
    {
        AndroidHapticFeedback.ReadApiLevel = () => 30;
        _game.Runtime.Scenes.Load("main_optim");
        _game.Step(5);
        _native.Calls.Clear();

        Korvane.UI.WindowsManager.ResourceDeficitWindow.Show();

        Assert.Equal([FailurePulse], Vibrations());
    }
}
