namespace Korvane.Engine;

/// <summary>A store that lives in memory only: the headless default and the base of the durable store.</summary>
public class MemoryPreferenceStore : IPreferenceStore
{
    protected Dictionary<string, PreferenceValue> Values { get; } = new(StringComparer.Ordinal);

    /// <summary>Keys written (null value: deleted) since the last commit.</summary>
    protected Dictionary<string, PreferenceValue?> Pending { get; } = new(StringComparer.Ordinal);

    protected bool PendingDeleteAll { get; set; }

    private bool _writeFailing;

    public bool HasKey(string key) => Values.ContainsKey(key);

    public int GetInt(string key, int defaultValue = 0) =>
        Values.TryGetValue(key, out var v) && v.Kind == PreferenceKind.Int ? v.Int : defaultValue;

    public float GetFloat(string key, float defaultValue = 0f) =>
        Values.TryGetValue(key, out var v) && v.Kind == PreferenceKind.Float ? v.Float : defaultValue;

    public string GetString(string key, string defaultValue = "") =>
        Values.TryGetValue(key, out var v) && v.Kind == PreferenceKind.String ? v.String! : defaultValue;

    public void SetInt(string key, int value) => Set(key, PreferenceValue.Of(value));
    public void SetFloat(string key, float value) => Set(key, PreferenceValue.Of(value));
    public void SetString(string key, string value) => Set(key, PreferenceValue.Of(value ?? ""));

    private void Set(string key, PreferenceValue value)
    {
        Values[key] = value;
        Pending[key] = value;
    }

    public void DeleteKey(string key)
    {
        if (Values.Remove(key))
            Pending[key] = null;
    }

    public void DeleteAll()
    {
        Values.Clear();
        Pending.Clear();
        PendingDeleteAll = true;
    }

    public void Save() => Commit();

    public void Commit()
    {
        if (Pending.Count == 0 && !PendingDeleteAll)
            return;
        try
        {
            Write();
        }
        catch (Exception e) when (e is not ObjectDisposedException)
        {
            // Keep the pending writes for the next commit; the game plays on from memory. One line per
            // run of failures, not one per frame.
            if (!_writeFailing)
                Log.Error($"Preferences could not be saved, retrying at the next commit: {e.Message}");
            _writeFailing = true;
            return;
        }
        if (_writeFailing)
            Log.Info("Preferences are being saved again");
        _writeFailing = false;
        Pending.Clear();
        PendingDeleteAll = false;
    }

    /// <summary>Writes <see cref="Pending"/> (and a pending delete-all first) to durable storage.</summary>
    protected virtual void Write() { }
}
