namespace Korvane.Engine;

/// <summary>
/// The platform's key-value store: integers, floats and texts under text keys. Writes are held in
/// memory and committed together at the end of a frame that changed something, on save and on quit.
/// </summary>
public interface IPreferenceStore
{
    bool HasKey(string key);
    int GetInt(string key, int defaultValue = 0);
    float GetFloat(string key, float defaultValue = 0f);
    string GetString(string key, string defaultValue = "");
    void SetInt(string key, int value);
    void SetFloat(string key, float value);
    void SetString(string key, string value);

    /// <summary>A text written from characters: a store may keep it in place of the key's last one.</summary>
    void SetString(string key, ReadOnlySpan<char> value) => SetString(key, value.ToString());
    void DeleteKey(string key);
    void DeleteAll();

    /// <summary>Commits pending writes now.</summary>
    void Save();

    /// <summary>End-of-frame commit; does nothing when nothing changed.</summary>
    void Commit();
}
