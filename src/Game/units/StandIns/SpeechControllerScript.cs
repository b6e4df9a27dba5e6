using Korvane.Engine;

/// <summary>Stand-in for the monsters' cries until speech is built: the lists stay empty, so no cry sounds.</summary>
public static class SpeechControllerScript
{
    public static IReadOnlyList<AudioClip> OrkOnHitScreams { get; } = [];
    public static IReadOnlyList<AudioClip> OrkLastCries { get; } = [];
    public static IReadOnlyList<AudioClip> OrkFallScreams { get; } = [];
}
