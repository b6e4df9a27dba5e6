namespace Korvane.Engine;

public enum PreferenceKind { Int = 1, Float = 2, String = 3 }

/// <summary>
/// A stored value with its kind; a read of another kind gives the caller's default. A text is a string,
/// or <see cref="Kept"/>: one the store writes over in place (<see cref="IPreferenceStore.SetString(string, ReadOnlySpan{char})"/>).
/// </summary>
public readonly record struct PreferenceValue(PreferenceKind Kind, int Int, float Float, string? String, KeptText? Kept = null)
{
    public static PreferenceValue Of(int v) => new(PreferenceKind.Int, v, 0, null);
    public static PreferenceValue Of(float v) => new(PreferenceKind.Float, 0, v, null);
    public static PreferenceValue Of(string v) => new(PreferenceKind.String, 0, 0, v);
    public static PreferenceValue Of(KeptText v) => new(PreferenceKind.String, 0, 0, null, v);

    /// <summary>A text value's characters as they stand now.</summary>
    public ReadOnlySpan<char> TextSpan => Kept is { } kept ? kept.Span : (String ?? "").AsSpan();

    /// <summary>A text value as a string.</summary>
    public string Text => Kept?.ToString() ?? String ?? "";
}

/// <summary>
/// A text the store writes over in place, so a value rewritten often (a record's text at every score
/// report) makes no string of its own. A read makes its string, kept until the next write: a string
/// once handed out never changes.
/// </summary>
public sealed class KeptText
{
    private char[] _chars;
    private int _length;
    private string? _made;

    public KeptText(ReadOnlySpan<char> text)
    {
        _chars = text.ToArray();
        _length = text.Length;
    }

    public ReadOnlySpan<char> Span => _chars.AsSpan(0, _length);

    public void Write(ReadOnlySpan<char> text)
    {
        if (text.Length > _chars.Length)
            _chars = new char[text.Length];
        text.CopyTo(_chars);
        _length = text.Length;
        _made = null;
    }

    public override string ToString() => _made ??= Span.ToString();
}
