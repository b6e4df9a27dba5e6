namespace Assets.Scripts.Services.HapticFeedback;

/// <summary>Stand-in for the device's vibration pulses until haptics are built: no pulse is played.</summary>
public static class HapticFeedbackManager
{
    public static void ImpactLightHapticFeedback()
    {
    }

    public static void ImpactHeavyHapticFeedback()
    {
    }
}
