/*
 * Checks the audio renderers by sample count, loudness and pitch, without a host or a sound
 * device. Sounds and music loops are rendered straight to sample arrays, while a clip gets a
 * render function from the test, which can hold the render back or return the wrong count.
 */
using Korvane.Engine;

namespace Korvane.Engine.Tests.Audio;

public sealed class SynthTests
{
    [Fact]
    public void A_sound_lasts_to_its_last_release_and_never_peaks_above_minus_3_dBFS()
    {
        var samples = SoundSynth.Render([
            new SynthVoice { Waveform = Waveform.Square, Duration = 0.1f, Release = 0.05f, Volume = 1f },
            new SynthVoice { Waveform = Waveform.Noise, Duration = 0.2f, Release = 0.1f, Volume = 1f, Delay = 0.1f },
        ]);
        // The first voice ends at 0.1 + 0.05 = 0.15 s, the second at 0.1 + 0.2 + 0.1 = 0.4 s; the
        // later end sets the length.
        Assert.Equal((int)MathF.Ceiling(0.4f * SoundSynth.SampleRate), samples.Length);
        Assert.InRange(samples.Max(MathF.Abs), 0.5f, SoundSynth.Peak);
        // The envelope has let go by the end.
        Assert.Equal(0f, samples[^1], 2);
    }

    [Fact]
    public void A_music_loop_is_its_steps_long_and_shorter_parts_repeat()
    {
        var loop = new MusicLoop
        {
            Tempo = 120f,
            StepsPerBeat = 2,
            Tracks =
            [
                new MusicTrack { Steps = ["C4", "-", "E4", ".", "G4", "-", "-", "-"] },
                new MusicTrack { Drums = true, Steps = ["k", "h"] },
            ],
        };
        var samples = MusicSynth.Render(loop);
        // 120 beats a minute is 0.5 s a beat, so two steps a beat last 0.25 s each, and the longer
        // track has 8.
        Assert.Equal(8 * 0.25f, samples.Length / (float)SoundSynth.SampleRate, 3);
        // The drum part repeats: the last step (a hat) sounds in the last quarter second.
        Assert.True(samples[(int)(1.76f * SoundSynth.SampleRate)..].Max(MathF.Abs) > 0.01f);
    }

    [Fact]
    public void A_clip_knows_its_length_while_it_renders_and_its_samples_wait_for_the_render()
    {
        // Length is read while the gate is shut, so it can't depend on a finished render. Reading
        // Samples before Set would block forever.
        using var gate = new ManualResetEventSlim();
        var clip = new AudioClip(SoundSynth.SampleRate / 2, SoundSynth.SampleRate, () =>
        {
            gate.Wait();
            return new float[SoundSynth.SampleRate / 2];
        });
        Assert.Equal(0.5f, clip.Length);
        gate.Set();
        Assert.Equal(SoundSynth.SampleRate / 2, clip.Samples.Length);

        // Ten samples are declared but nine returned; the mismatch surfaces when Samples is read.
        var wrong = new AudioClip(10, SoundSynth.SampleRate, static () => new float[9]);
        Assert.Throws<InvalidOperationException>(() => wrong.Samples);
    }

    /// <summary>
    /// A semitone is a factor of 2^(1/12): C4 lies nine below A4, so 440 * 2^(-9/12) = 261.63.
    /// </summary>
    [Theory]
    [InlineData("A4", 440f)]
    [InlineData("C4", 261.63f)]
    [InlineData("A#4", 466.16f)]
    [InlineData("Bb4", 466.16f)]
    [InlineData("C6", 1046.5f)]
    public void Note_names_are_equal_tempered_from_a4(string note, float hertz) =>
        Assert.Equal(hertz, MusicSynth.NoteFrequency(note), 1);

    [Theory]
    [InlineData("H4")]
    [InlineData("C")]
    [InlineData("C9")]
    public void A_bad_note_name_is_refused(string note) =>
        Assert.Throws<FormatException>(() => MusicSynth.NoteFrequency(note));
}
