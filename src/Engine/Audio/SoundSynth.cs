namespace Korvane.Engine;

/// <summary>
/// Renders synthesised voices and music loops to samples. Deterministic (its noise has a fixed
/// seed), and nothing clips: a result louder than -3 dBFS is scaled down to it.
/// </summary>
public static class SoundSynth
{
    public const int SampleRate = 22050;

    /// <summary>-3 dBFS.</summary>
    public const float Peak = 0.708f;

    /// <summary>Voices mixed from their delays; the clip ends with the last release.</summary>
    public static float[] Render(IReadOnlyList<SynthVoice> voices)
    {
        var samples = new float[SampleCount(voices)];
        var noise = new NoiseSource(0x1234567u);
        foreach (var v in voices)
            Mix(samples, (int)(v.Delay * SampleRate), v, v.Frequency, v.Duration, noise);
        Limit(samples);
        return samples;
    }

    /// <summary>How many samples <see cref="Render"/> makes of these voices.</summary>
    public static int SampleCount(IReadOnlyList<SynthVoice> voices)
    {
        var length = 0f;
        foreach (var v in voices)
            length = Math.Max(length, v.TotalLength);
        return (int)MathF.Ceiling(length * SampleRate);
    }

    /// <summary>Adds one voice into the buffer from a sample offset (notes of music call this too).</summary>
    internal static void Mix(float[] buffer, int start, SynthVoice v, float frequency, float duration, NoiseSource noise)
    {
        var total = (int)((duration + v.Release) * SampleRate);
        var phase = 0.0;
        // A glide keeps its ratio when the voice plays another note.
        var endFrequency = v.EndFrequency is { } end && v.Frequency > 0 ? frequency * (end / v.Frequency) : frequency;
        var arpSteps = v.Arpeggio.Count;
        var noiseHold = 0f;
        var noiseCounter = 0.0;
        for (var i = 0; i < total && start + i < buffer.Length; i++)
        {
            if (start + i < 0)
                continue;
            var t = i / (float)SampleRate;
            var progress = duration > 0 ? Math.Clamp(t / duration, 0f, 1f) : 1f;
            var f = frequency * MathF.Pow(endFrequency / MathF.Max(frequency, 1e-3f), progress);
            if (arpSteps > 0)
                f *= MathF.Pow(2f, v.Arpeggio[Math.Min((int)(progress * arpSteps), arpSteps - 1)] / 12f);
            phase += f / SampleRate;
            phase -= Math.Floor(phase);
            var wave = Wave(v.Waveform, (float)phase, v.Duty);
            if (v.Waveform == Waveform.Noise || v.Noise > 0f)
            {
                // Noise follows the pitch by holding each random value for one period's share.
                noiseCounter += f / SampleRate * 8.0;
                if (noiseCounter >= 1.0 || i == 0)
                {
                    noiseCounter -= Math.Floor(noiseCounter);
                    noiseHold = noise.Next();
                }
                wave = v.Waveform == Waveform.Noise ? noiseHold : wave * (1f - v.Noise) + noiseHold * v.Noise;
            }
            buffer[start + i] += wave * Envelope(v, t, duration) * v.Volume;
        }
    }

    private static float Wave(Waveform waveform, float phase, float duty) => waveform switch
    {
        Waveform.Sine => MathF.Sin(phase * MathF.Tau),
        Waveform.Square => phase < duty ? 1f : -1f,
        Waveform.Triangle => phase < 0.5f ? phase * 4f - 1f : 3f - phase * 4f,
        Waveform.Saw => phase * 2f - 1f,
        _ => 0f,
    };

    private static float Envelope(SynthVoice v, float t, float duration)
    {
        if (t < duration)
            return Level(v, t);
        return v.Release > 0 ? Level(v, duration) * Math.Max(0f, 1f - (t - duration) / v.Release) : 0f;
    }

    /// <summary>Attack up to full, decay down to the sustain level, then the sustain level.</summary>
    private static float Level(SynthVoice v, float t)
    {
        if (t < v.Attack)
            return t / v.Attack;
        if (t < v.Attack + v.Decay)
            return 1f - (1f - v.Sustain) * ((t - v.Attack) / v.Decay);
        return v.Sustain;
    }

    internal static void Limit(float[] samples)
    {
        var peak = 0f;
        foreach (var s in samples)
            peak = Math.Max(peak, MathF.Abs(s));
        if (peak <= Peak)
            return;
        var scale = Peak / peak;
        for (var i = 0; i < samples.Length; i++)
            samples[i] *= scale;
    }

    internal sealed class NoiseSource(uint seed)
    {
        private uint _state = seed == 0 ? 1u : seed;

        public float Next()
        {
            var x = _state;
            x ^= x << 13;
            x ^= x >> 17;
            x ^= x << 5;
            _state = x;
            return (x >> 8) / (float)(1 << 23) - 1f;
        }
    }
}
