namespace Korvane.Engine;

/// <summary>A looping tune: parts of steps at a tempo; its length is the longest part's steps.</summary>
public sealed class MusicLoop
{
    public float Tempo { get; init; } = 120f;
    public int StepsPerBeat { get; init; } = 2;
    public required IReadOnlyList<MusicTrack> Tracks { get; init; }

    public float StepSeconds => 60f / Tempo / StepsPerBeat;

    public int StepCount
    {
        get
        {
            var steps = 0;
            foreach (var t in Tracks)
                steps = Math.Max(steps, t.Steps.Count);
            return steps;
        }
    }
}
