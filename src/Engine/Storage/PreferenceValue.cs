namespace Korvane.Engine;

public enum PreferenceKind { Int = 1, Float = 2, String = 3 }

/// <summary>A stored value with its kind; a read of another kind gives the caller's default.</summary>
public readonly record struct PreferenceValue(PreferenceKind Kind, int Int, float Float, string? String)
{
    public static PreferenceValue Of(int v) => new(PreferenceKind.Int, v, 0, null);
    public static PreferenceValue Of(float v) => new(PreferenceKind.Float, 0, v, null);
    public static PreferenceValue Of(string v) => new(PreferenceKind.String, 0, 0, v);
}
