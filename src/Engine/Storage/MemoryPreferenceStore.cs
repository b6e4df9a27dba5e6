namespace Korvane.Engine;

/// <summary>A store that lives in memory only: the headless default and the base of the durable store.</summary>
public class MemoryPreferenceStore : IPreferenceStore
{
    protected Dictionary<string, PreferenceValue> Values { get; } = new(StringComparer.Ordinal);

    /// <summary>Keys written (null value: deleted) since the last commit.</summary>
    protected Dictionary<string, PreferenceValue?> Pending { get; } = new(StringComparer.Ordinal);

    protected bool PendingDeleteAll { get; set; }

    /// <summary>How long a store that keeps failing stays quiet between two log lines.</summary>
    public const long FailureLogIntervalMs = 60_000;

    /// <summary>The first wait before a failed commit is tried again; it doubles with each failure up to the longest.</summary>
    public const long FirstRetryDelayMs = 1_000;
    public const long LongestRetryDelayMs = 60_000;

    private bool _writeFailing;
    private bool _changedSinceFailure;
    private long _lastFailureLog;
    private long _retryDelay;
    private long _nextRetry;

    /// <summary>Writes tried so far, failed or not (tests).</summary>
    internal int WriteAttempts { get; private set; }

    /// <summary>Milliseconds of a monotonic clock (tests give their own).</summary>
    internal Func<long> NowMs { get; set; } = static () => Environment.TickCount64;

    /// <summary>Writes that memory holds and storage does not (the last commit failed).</summary>
    public bool HasUnsavedChanges => Pending.Count > 0 || PendingDeleteAll;

    /// <summary>Why the last commit failed, or null when it succeeded.</summary>
    public string? LastSaveError { get; private set; }

    public bool HasKey(string key) => Values.ContainsKey(key);

    public int GetInt(string key, int defaultValue = 0) =>
        Values.TryGetValue(key, out var v) && v.Kind == PreferenceKind.Int ? v.Int : defaultValue;

    public float GetFloat(string key, float defaultValue = 0f) =>
        Values.TryGetValue(key, out var v) && v.Kind == PreferenceKind.Float ? v.Float : defaultValue;

    public string GetString(string key, string defaultValue = "") =>
        Values.TryGetValue(key, out var v) && v.Kind == PreferenceKind.String ? v.Text : defaultValue;

    public void SetInt(string key, int value) => Set(key, PreferenceValue.Of(value));
    public void SetFloat(string key, float value) => Set(key, PreferenceValue.Of(value));
    public void SetString(string key, string value) => Set(key, PreferenceValue.Of(value ?? ""));

    // Written over the key's kept text when it has one: a pending write of the key is the same value.
    public void SetString(string key, ReadOnlySpan<char> value)
    {
        if (Values.TryGetValue(key, out var v) && v.Kept is { } kept)
        {
            kept.Write(value);
            Set(key, v);
            return;
        }
        Set(key, PreferenceValue.Of(new KeptText(value)));
    }

    private void Set(string key, PreferenceValue value)
    {
        Values[key] = value;
        Pending[key] = value;
        _changedSinceFailure = true;
    }

    public void DeleteKey(string key)
    {
        if (Values.Remove(key))
        {
            Pending[key] = null;
            _changedSinceFailure = true;
        }
    }

    public void DeleteAll()
    {
        Values.Clear();
        Pending.Clear();
        PendingDeleteAll = true;
        _changedSinceFailure = true;
    }

    public void Save() => Commit(force: true);

    public void Commit() => Commit(force: false);

    /// <summary>
    /// Writes what is pending. A store that can't write (read-only file, full disk) keeps the values in
    /// memory and tries again once something changed and a wait has passed (1 s, doubling to a minute:
    /// a failing write can cost a frame's time over), or on save; it logs at most once a minute.
    /// </summary>
    private void Commit(bool force)
    {
        if (!HasUnsavedChanges || (_writeFailing && !force && (!_changedSinceFailure || NowMs() < _nextRetry)))
            return;
        _changedSinceFailure = false;
        WriteAttempts++;
        try
        {
            Write();
        }
        catch (Exception e) when (e is not ObjectDisposedException)
        {
            LastSaveError = e.Message;
            var now = NowMs();
            _retryDelay = _writeFailing ? Math.Min(_retryDelay * 2, LongestRetryDelayMs) : FirstRetryDelayMs;
            _nextRetry = now + _retryDelay;
            if (!_writeFailing || now - _lastFailureLog >= FailureLogIntervalMs)
            {
                _lastFailureLog = now;
                Log.Error(_writeFailing
                    ? $"Preferences still could not be saved: {e.Message}"
                    : $"Preferences could not be saved, retrying when they change: {e.Message}");
            }
            _writeFailing = true;
            return;
        }
        if (_writeFailing)
            Log.Info("Preferences are being saved again");
        _writeFailing = false;
        LastSaveError = null;
        Pending.Clear();
        PendingDeleteAll = false;
    }

    /// <summary>Writes <see cref="Pending"/> (and a pending delete-all first) to durable storage.</summary>
    protected virtual void Write() { }
}
