namespace Korvane.Engine;

/// <summary>
/// One part of a music loop: a step sequence played by an instrument. Steps are note names ("C4",
/// "F#5", "Bb3"), "-" to hold the previous note, "." for a rest; a drum track uses "k" (kick), "s"
/// (snare) and "h" (hi-hat) instead. A part shorter than the loop repeats.
/// </summary>
public sealed class MusicTrack
{
    public SynthVoice Instrument { get; init; } = new();
    public bool Drums { get; init; }
    public required IReadOnlyList<string> Steps { get; init; }
}
