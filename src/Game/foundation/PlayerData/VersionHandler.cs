using System.Reflection;
using Korvane.Engine;

/// <summary>
/// Adjusts the stored player data once per start, from the version the previous run stored to the
/// running one: a first start's crowns, the rate prompt after an update, the stored version, blood off.
/// </summary>
public class VersionHandler : Component
{
    /// <summary>Tells the start screen that a newer version of the app exists.</summary>
    public static bool IsNewVersionAvailable { get; set; }

    /// <summary>The running app's version, as the build stamps it (e.g. 1.2.3).</summary>
    public static string AppVersion { get; } = ReadAppVersion();

    protected override void OnCreated() => Migrate(AppVersion);

    internal static void Migrate(string runningVersion)
    {
        var stored = GameData.GameVersion;
        // Ordinal on purpose: the stored texts have always been compared by character codes.
        if (string.CompareOrdinal(stored, "1.0.0") < 0)
            GameData.Resources.Crowns.Value = (int)GameData.Resources.Crowns + 5;

        if (stored.Length >= 4 && string.CompareOrdinal(stored[..3], Leading(runningVersion)) < 0)
        {
            GameData.Common.IsRatePopupAvailable = true;
            GameData.Common.RateAttemptsCount = 0;
        }

        GameData.GameVersion = runningVersion;

        if (!GameData.Settings.IsBloodTurnedOff)
            GameData.Settings.IsBloodTurnedOff = true;
    }

    private static string Leading(string version) => version.Length > 3 ? version[..3] : version;

    private static string ReadAppVersion()
    {
        var assembly = typeof(VersionHandler).Assembly;
        var version = assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion
            ?? assembly.GetName().Version?.ToString(3)
            ?? "1.0.0";
        var build = version.IndexOf('+', StringComparison.Ordinal);
        return build < 0 ? version : version[..build];
    }
}
