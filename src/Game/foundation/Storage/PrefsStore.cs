using Korvane.Engine;

/// <summary>
/// The game's one doorway to the platform preference store, adding flags (integers 1/0) and
/// date-times (Base64 of their 64-bit form). Values here are plain: protected ones go through
/// <see cref="GameData.Storage"/>.
/// </summary>
public static class PrefsStore
{
    private static IPreferenceStore Store =>
        Runtime.Current?.Preferences ?? throw new InvalidOperationException("The preference store needs a running runtime");

    public static bool HasKey(string key) => Store.HasKey(key);

    public static void DeleteKey(string key) => Store.DeleteKey(key);

    /// <summary>
    /// Commits pending writes now, for a value that must be on disk before the game acts on it; false
    /// when the store could not write them (a full disk).
    /// </summary>
    public static bool Save()
    {
        Store.Save();
        return Store is not MemoryPreferenceStore { HasUnsavedChanges: true };
    }

    public static void SetInt(string key, int value) => Store.SetInt(key, value);

    public static int GetInt(string key, int defaultValue) => Store.HasKey(key) ? Store.GetInt(key, defaultValue) : defaultValue;

    public static void SetBoolean(string key, bool value) => Store.SetInt(key, value ? 1 : 0);

    /// <summary>Only the integer 1 reads as true.</summary>
    public static bool GetBoolean(string key, bool defaultValue) => Store.HasKey(key) ? Store.GetInt(key, 0) == 1 : defaultValue;

    public static void SetFloat(string key, float value) => Store.SetFloat(key, value);

    public static float GetFloat(string key, float defaultValue) => Store.HasKey(key) ? Store.GetFloat(key, defaultValue) : defaultValue;

    public static void SetString(string key, string value) => Store.SetString(key, value);

    /// <summary>A text written from characters: the store keeps it in place of the key's last one.</summary>
    public static void SetString(string key, ReadOnlySpan<char> value) => Store.SetString(key, value);

    public static string? GetString(string key, string? defaultValue) =>
        Store.HasKey(key) ? Store.GetString(key, defaultValue ?? "") : defaultValue;

    // Written from characters: the store keeps the key's text and writes over it (a page's shown time is set at each showing).
    public static void SetDateTime(string key, DateTime value)
    {
        Span<byte> bytes = stackalloc byte[sizeof(long)];
        BitConverter.TryWriteBytes(bytes, value.ToBinary());
        Span<char> text = stackalloc char[12];
        Convert.TryToBase64Chars(bytes, text, out var length);
        SetString(key, text[..length]);
    }

    /// <summary>A text that is not the Base64 of a valid 64-bit date-time form reads as the default.</summary>
    public static DateTime GetDateTime(string key, DateTime defaultValue) =>
        TryGetDateTime(key, defaultValue, out var value) ? value : defaultValue;

    /// <summary>
    /// Like <see cref="GetDateTime"/>, but tells a damaged or older text (false) from an absent key,
    /// which gives the default (true); for readers that repair or report such texts.
    /// </summary>
    public static bool TryGetDateTime(string key, DateTime defaultValue, out DateTime value)
    {
        value = defaultValue;
        var text = GetString(key, null);
        if (string.IsNullOrEmpty(text))
            return true;
        // The stored form is always 12 characters; a longer text is not one (and must not size the stack buffer).
        if (text.Length > 24)
            return false;
        Span<byte> bytes = stackalloc byte[(text.Length * 3 / 4) + 3];
        if (!Convert.TryFromBase64String(text, bytes, out var written) || written < 8)
            return false;
        return DateTimeForm.TryRead(BitConverter.ToInt64(bytes), out value);
    }
}
