using Korvane.Engine;

public static partial class GameData
{
    /// <summary>The player's switches for blood, music, sounds and haptics, and the screen orientation of this run.</summary>
    public static class Settings
    {
        private static ScreenOrientation _screenOrientation = ScreenOrientation.AutoRotation;

        public static bool IsBloodTurnedOff
        {
            get => GetSwitch("NoBlood");
            set => SetSwitch("NoBlood", value);
        }

        public static bool IsMusicTurnedOff
        {
            get => GetSwitch("Mute");
            set => SetSwitch("Mute", value);
        }

        public static bool IsSoundsTurnedOff
        {
            get => GetSwitch("IsSoundsTurnedOff");
            set => SetSwitch("IsSoundsTurnedOff", value);
        }

        public static bool IsHapticFeedbackTurnedOff
        {
            get => PrefsStore.GetBoolean("IsHapticFeedbackTurnedOff", false);
            set => PrefsStore.SetBoolean("IsHapticFeedbackTurnedOff", value);
        }

        /// <summary>Held for the run only: every start begins with automatic rotation.</summary>
        public static ScreenOrientation ScreenOrientation
        {
            get => _screenOrientation;
            set
            {
                _screenOrientation = value;
                ApplyScreenOrientation(value);
            }
        }

        /// <summary>Turns the screen and allows automatic rotation only to the chosen orientation (to all four for automatic).</summary>
        public static void ApplyScreenOrientation(ScreenOrientation screenOrientation)
        {
            var display = Runtime.Current?.Display;
            if (display is null)
                return;
            var auto = screenOrientation == ScreenOrientation.AutoRotation;
            display.Orientation = screenOrientation;
            display.AutorotateToLandscapeLeft = auto || screenOrientation == ScreenOrientation.LandscapeLeft;
            display.AutorotateToLandscapeRight = auto || screenOrientation == ScreenOrientation.LandscapeRight;
            display.AutorotateToPortrait = auto || screenOrientation == ScreenOrientation.Portrait;
            display.AutorotateToPortraitUpsideDown = auto || screenOrientation == ScreenOrientation.PortraitUpsideDown;
        }

        // These switches are integers tested for exactly 1: any other stored number reads as not switched off.
        private static bool GetSwitch(string key) => PrefsStore.GetInt(key, 0) == 1;

        private static void SetSwitch(string key, bool value) => PrefsStore.SetInt(key, value ? 1 : 0);

        internal static void ResetCaches() => _screenOrientation = ScreenOrientation.AutoRotation;
    }
}
