using Assets.Scripts.Services.ProgressSavingSystem;
using Korvane.Engine;
using Korvane.Objectives.Quests;
using Korvane.UI;
using Korvane.UI.Windows;

namespace Korvane.Game.Tests.PlayerData;

/// <summary>
/// The player data over the real durable store in a temporary folder. <see cref="Restart"/> closes the
/// store and opens it again with every in-memory copy forgotten: what a fresh run of the game reads.
/// </summary>
public sealed class PlayerDataHost : IDisposable
{
    private SqlitePreferenceStore _store = null!;

    public PlayerDataHost()
    {
        Log.AddSink(LogSink);
        Start();
    }

    public string Folder { get; } = Path.Combine(Path.GetTempPath(), "korvane-playerdata-" + Guid.NewGuid().ToString("N"));

    public Runtime Runtime { get; private set; } = null!;

    public IPreferenceStore Preferences => Runtime.Preferences;

    public CapturingLogSink LogSink { get; } = new();

    public IEnumerable<string> Errors => LogSink.Messages(LogLevel.Error);

    public static ResourceDeficitWindow DeficitWindow => WindowsManager.ResourceDeficitWindow;

    /// <summary>The character ids of the game's settings, in list order.</summary>
    public static string[] CharacterIds => [.. GameSettings.CharactersList.Select(c => c.Id)];

    /// <summary>Commits, closes the store and opens it again as a new run would.</summary>
    public void Restart()
    {
        _store.Save();
        _store.Dispose();
        Start();
    }

    public void Dispose()
    {
        _store.Dispose();
        ResetStatics();
        Log.RemoveSink(LogSink);
        try
        {
            Directory.Delete(Folder, recursive: true);
        }
        catch (IOException)
        {
            // A leftover temp folder is harmless.
        }
    }

    /// <summary>The value bytes of the protected record under the key (null when absent or damaged).</summary>
    public static byte[]? ProtectedBytes(string key) => GameData.Storage.Get(key);

    public static int? ProtectedInt(string key) => ProtectedBytes(key) is { Length: 4 } b ? BitConverter.ToInt32(b) : null;

    public static bool? ProtectedBool(string key) => ProtectedBytes(key) is { Length: 1 } b ? b[0] != 0 : null;

    public static string? ProtectedString(string key) => ProtectedBytes(key) is { } b ? System.Text.Encoding.UTF8.GetString(b) : null;

    public static DateTime? ProtectedDate(string key) => ProtectedBytes(key) is { Length: 8 } b ? DateTime.FromBinary(BitConverter.ToInt64(b)) : null;

    /// <summary>The plain integer under the key, or null when the key holds none.</summary>
    public int? PlainInt(string key) => Preferences.HasKey(key) ? Preferences.GetInt(key, int.MinValue) is var v && v != int.MinValue ? v : null : null;

    public string? PlainString(string key) => Preferences.HasKey(key) ? Preferences.GetString(key, "\0") is var v && v != "\0" ? v : null : null;

    public DateTime? PlainDate(string key) =>
        PlainString(key) is { } text ? DateTime.FromBinary(BitConverter.ToInt64(Convert.FromBase64String(text))) : null;

    private void Start()
    {
        ResetStatics();
        _store = SqlitePreferenceStore.Open(Folder);
        Runtime = new Runtime(new RuntimeOptions { Preferences = _store });
    }

    private static void ResetStatics()
    {
        GameRandom.Seed(1234);
        GameData.ResetCaches();
        GameProgress.IsGameProgressUpdated = false;
        QuestsManager.MaxQuestsCount = 3;
        SpellsData.SetRows([]);
        GameSettings.ResetState();
    }
}
