/*
 * Turns the step tokens of a MusicLoop into one array of samples. Render walks each track over the
 * whole loop, turns a token into a drum or, through NoteFrequency, a pitch, and has SoundSynth.Mix
 * add it to a buffer longer than the loop. The extra tail is then added back onto the start and
 * the sum limited. SampleCount gives the result's length without rendering.
 */
namespace Korvane.Engine;

/// <summary>Renders a music loop. Notes ringing past the end are folded onto the start, so it loops without a click.</summary>
public static class MusicSynth
{
    /// <summary>
    /// Played at its own Frequency, so Mix glides it exactly from 150 to 45 Hz; it sounds for 0.12
    /// s plus 0.05 s of release.
    /// </summary>
    private static readonly SynthVoice Kick = new() { Waveform = Waveform.Sine, Frequency = 150f, EndFrequency = 45f, Duration = 0.12f, Attack = 0.001f, Decay = 0.1f, Sustain = 0.2f, Release = 0.05f, Volume = 0.9f };
    private static readonly SynthVoice Snare = new() { Waveform = Waveform.Triangle, Frequency = 220f, EndFrequency = 140f, Noise = 0.75f, Duration = 0.08f, Attack = 0.001f, Decay = 0.07f, Sustain = 0.1f, Release = 0.06f, Volume = 0.5f };
    private static readonly SynthVoice HiHat = new() { Waveform = Waveform.Noise, Frequency = 6000f, Duration = 0.02f, Attack = 0.001f, Decay = 0.02f, Sustain = 0f, Release = 0.02f, Volume = 0.25f };

    /// <exception cref="FormatException">a step is neither a note, a hold, a rest nor a drum</exception>
    public static float[] Render(MusicLoop loop)
    {
        var rate = SoundSynth.SampleRate;
        var stepSeconds = loop.StepSeconds;
        var steps = loop.StepCount;
        var loopSamples = SampleCount(loop);
        // Two seconds of room for releases; Mix stops at the buffer's end, so anything ringing
        // longer is cut.
        var tail = rate * 2;
        var buffer = new float[loopSamples + tail];
        // One generator with a fixed seed serves all tracks in turn: renders repeat exactly, but
        // reordering tracks changes the noise.
        var noise = new SoundSynth.NoiseSource(0xC0FFEEu);
        foreach (var track in loop.Tracks)
        {
            if (track.Steps.Count == 0)
                continue;
            for (var step = 0; step < steps; step++)
            {
                var token = track.Steps[step % track.Steps.Count];
                if (token is "." or "-")
                    continue;
                // Computed from the step number, not summed, so rounding errors don't build up. At
                // 0.25 s a step, step 2 starts at sample 11025.
                var start = (int)MathF.Round(step * stepSeconds * rate);
                if (track.Drums)
                {
                    var drum = token switch
                    {
                        "k" => Kick,
                        "s" => Snare,
                        "h" => HiHat,
                        _ => throw new FormatException($"'{token}' is not a drum (k, s, h, . or -)"),
                    };
                    SoundSynth.Mix(buffer, start, Scaled(drum, track.Instrument.Volume), drum.Frequency, drum.Duration, noise);
                    continue;
                }
                // Counts the note's own step and the "-" steps after it. The count may run into a
                // short track's next repeat but stops at the loop's end.
                var holds = 1;
                while (step + holds < steps && track.Steps[(step + holds) % track.Steps.Count] == "-")
                    holds++;
                // Sounding for 90% of its steps sets a note apart from the next: two steps of 0.25
                // s give 0.45 s, then the release.
                var duration = holds * stepSeconds * 0.9f;
                SoundSynth.Mix(buffer, start, track.Instrument, NoteFrequency(token), duration, noise);
            }
        }
        var samples = new float[loopSamples];
        for (var i = 0; i < buffer.Length; i++)
            samples[i % loopSamples] += buffer[i];
        // Limited only after folding, because the tail added to the start can raise the peak.
        SoundSynth.Limit(samples);
        return samples;
    }

    /// <summary>How many samples <see cref="Render"/> makes of the loop: one pass of its steps.</summary>
    public static int SampleCount(MusicLoop loop) => (int)MathF.Round(loop.StepCount * loop.StepSeconds * SoundSynth.SampleRate);

    /// <summary>Equal temperament, A4 = 440 Hz: "C4" 261.6, "A#4"/"Bb4" 466.2.</summary>
    /// <exception cref="FormatException">not a note name</exception>
    public static float NoteFrequency(string note)
    {
        if (note.Length < 2)
            throw new FormatException($"'{note}' is not a note (C4, F#5, Bb3)");
        var semitone = char.ToUpperInvariant(note[0]) switch
        {
            'C' => 0, 'D' => 2, 'E' => 4, 'F' => 5, 'G' => 7, 'A' => 9, 'B' => 11,
            _ => throw new FormatException($"'{note}' is not a note (C4, F#5, Bb3)"),
        };
        var i = 1;
        // "C#" has no octave, so it skips this branch and fails at the parse below.
        if (note[i] is '#' or 'b' && note.Length > 2)
        {
            semitone += note[i] == '#' ? 1 : -1;
            i++;
        }
        if (!int.TryParse(note.AsSpan(i), out var octave) || octave is < 0 or > 8)
            throw new FormatException($"'{note}' is not a note (C4, F#5, Bb3)");
        // "Bb4" gives 5 * 12 + 10 = 70, one semitone above A4 at 69; "Cb4" gives 59, the same as
        // "B3".
        var midi = (octave + 1) * 12 + semitone;
        return 440f * MathF.Pow(2f, (midi - 69) / 12f);
    }

    /// <summary>
    /// At full volume the shared drum itself is returned. The copy leaves Duty, Arpeggio and Delay
    /// at their defaults, as the three drums do.
    /// </summary>
    private static SynthVoice Scaled(SynthVoice drum, float volume) => volume == 1f ? drum : new SynthVoice
    {
        Waveform = drum.Waveform, Frequency = drum.Frequency, EndFrequency = drum.EndFrequency, Duration = drum.Duration,
        Attack = drum.Attack, Decay = drum.Decay, Sustain = drum.Sustain, Release = drum.Release, Noise = drum.Noise,
        Volume = drum.Volume * volume,
    };
}
