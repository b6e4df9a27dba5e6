/*
 * Keeps a list of the voices now playing and a stack of idle ones to reuse. AudioSource calls in
 * to start or stop sound: Rent takes a voice and lists it, Start hands it to the backend, and End
 * undoes both, clears the source's link and makes the voice idle again. EndOfFrame moves positions
 * on, ends what is over and tells the backend only of a changed volume or pitch. A voice sits in
 * the list or the stack, never in both.
 */
namespace Korvane.Engine;

/// <summary>
/// The voices of every source: advanced at the end of each frame by real time times their pitch,
/// ended when a clip that doesn't loop has played out, and handed to the backend (silent by default).
/// </summary>
public sealed class AudioSystem : EngineSystem
{
    // Voices made with the system: a crowd's landings and hits play a few dozen at once, and each new
    // high would make one in play.
    private const int VoicesAhead = 32;
    private readonly List<AudioVoice> _playing = new(VoicesAhead);
    private readonly Stack<AudioVoice> _spare = SparesAhead();
    private IAudioBackend _backend = new SilentAudioBackend();

    public IAudioBackend Backend
    {
        get => _backend;
        set
        {
            // Voices outlive a change of backend: the old one stops each, the new one starts each,
            // and their positions carry on.
            foreach (var v in _playing)
                _backend.Stop(v);
            _backend = value;
            if (value is not SilentAudioBackend && Runtime is { } runtime)
                runtime.Assets.RendersSoundAhead = true;
            foreach (var v in _playing)
                Start(v);
        }
    }

    public IReadOnlyList<AudioVoice> Playing => _playing;

    private static Stack<AudioVoice> SparesAhead()
    {
        var spares = new Stack<AudioVoice>(VoicesAhead);
        for (var i = 0; i < VoicesAhead; i++)
            spares.Push(new AudioVoice());
        return spares;
    }

    /// <summary>The listener's volume over every voice (0 to 1).</summary>
    public float Volume { get; set; } = 1f;

    /// <summary>Every voice holds its place and is silent until this is cleared.</summary>
    public bool IsPaused { get; set; }

    private float ListenerFactor => IsPaused ? 0f : Math.Clamp(Volume, 0f, 1f);

    internal void PlayMain(AudioSource source, AudioClip clip)
    {
        // The old voice must end first: once MainVoice points to the new one, StopMain can no
        // longer find it.
        StopMain(source);
        var voice = Rent(source, clip, oneShot: false, source.Loop, 1f);
        source.MainVoice = voice;
        Start(voice);
    }

    internal void PlayOneShot(AudioSource source, AudioClip clip, float volumeScale)
    {
        var voice = Rent(source, clip, oneShot: true, loop: false, volumeScale);
        source.OneShots++;
        Start(voice);
    }

    internal void StopMain(AudioSource source)
    {
        if (source.MainVoice is { } voice)
            End(_playing.IndexOf(voice));
    }

    internal void StopAll(AudioSource source)
    {
        // Runs backwards because End removes the entry at i, which shifts only entries already
        // visited.
        for (var i = _playing.Count - 1; i >= 0; i--)
            if (ReferenceEquals(_playing[i].Source, source))
                End(i);
    }

    public override void EndOfFrame()
    {
        var dt = Runtime.Clock.UnscaledDeltaTime;
        for (var i = _playing.Count - 1; i >= 0; i--)
        {
            var v = _playing[i];
            if (!v.Source.IsAlive() || !v.Source.IsActiveAndEnabled)
            {
                End(i);
                continue;
            }
            // Read again each frame, so changing the source's Loop affects a clip already playing;
            // a one-shot never loops.
            v.Loop = !v.IsOneShot && v.Source.Loop;
            v.ListenerFactor = ListenerFactor;
            if (!IsPaused)
                v.Position += dt * Math.Max(0f, v.Pitch);
            var length = v.Clip.Length;
            if (v.Position >= length)
            {
                // A clip of no length ends even when looping, since the remainder below would make
                // its position NaN.
                if (!v.Loop || length <= 0f)
                {
                    End(i);
                    continue;
                }
                // Keeps the overshoot: a 2 s clip at 2.1 s goes on from 0.1 s.
                v.Position %= length;
            }
            // Volume includes the listener's factor, so a pause or a new system volume reaches the
            // backend here too.
            if (v.Volume != v.SentVolume || v.Pitch != v.SentPitch)
            {
                v.SentVolume = v.Volume;
                v.SentPitch = v.Pitch;
                _backend.Update(v);
            }
        }
        _backend.EndFrame(_playing);
    }

    public override void Shutdown()
    {
        for (var i = _playing.Count - 1; i >= 0; i--)
            End(i);
        _backend.Shutdown();
    }

    private AudioVoice Rent(AudioSource source, AudioClip clip, bool oneShot, bool loop, float volumeScale)
    {
        var v = _spare.Count > 0 ? _spare.Pop() : new AudioVoice();
        v.Source = source;
        v.Clip = clip;
        v.IsOneShot = oneShot;
        v.Loop = loop;
        v.VolumeScale = volumeScale;
        v.Position = 0f;
        v.BackendState = null;
        _playing.Add(v);
        return v;
    }

    private void Start(AudioVoice v)
    {
        // Set before Volume is read, which depends on it; the sent values then hold back updates
        // until something changes.
        v.ListenerFactor = ListenerFactor;
        v.SentVolume = v.Volume;
        v.SentPitch = v.Pitch;
        _backend.Start(v);
    }

    private void End(int index)
    {
        // IndexOf gives -1 for a voice that isn't listed, and the call then does nothing.
        if (index < 0)
            return;
        var v = _playing[index];
        _playing.RemoveAt(index);
        // The backend stops the voice while its source, clip and handle are still set; clearing
        // them afterwards keeps an idle voice from holding on to them.
        _backend.Stop(v);
        if (v.IsOneShot)
            v.Source.OneShots--;
        else if (ReferenceEquals(v.Source.MainVoice, v))
            v.Source.MainVoice = null;
        v.Source = null!;
        v.Clip = null!;
        v.BackendState = null;
        _spare.Push(v);
    }
}
