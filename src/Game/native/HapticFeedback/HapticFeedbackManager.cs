using Korvane.Services.HapticFeedback;

namespace Assets.Scripts.Services.HapticFeedback;

/// <summary>
/// The named vibration pulses of the game. Each is skipped while the player has switched haptics off,
/// so nothing at all reaches the device then.
/// </summary>
public sealed class HapticFeedbackManager : SceneSingleton<HapticFeedbackManager>
{
    private static readonly long[] Success = [0, 18, 150, 30];
    private static readonly long[] Warning = [0, 26, 150, 18];
    private static readonly long[] Failure = [0, 18, 70, 18, 70, 30, 70, 7];

    public static void SelectionChangeHapticFeedback() => OneShot(16);

    public static void ImpactLightHapticFeedback() => OneShot(20);

    public static void ImpactMediumHapticFeedback() => OneShot(26);

    public static void ImpactHeavyHapticFeedback() => OneShot(32);

    public static void SuccessHapticFeedback() => Waveform(Success);

    public static void WarningHapticFeedback() => Waveform(Warning);

    public static void FailureHapticFeedback() => Waveform(Failure);

    private static void OneShot(long milliseconds)
    {
        if (!GameData.Settings.IsHapticFeedbackTurnedOff)
            AndroidHapticFeedback.Instance.CreateOneShot(milliseconds);
    }

    private static void Waveform(long[] timings)
    {
        if (!GameData.Settings.IsHapticFeedbackTurnedOff)
            AndroidHapticFeedback.Instance.CreateWaveform(timings, -1);
    }
}
