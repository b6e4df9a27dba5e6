namespace Korvane.Engine;

/// <summary>No sound: the headless host, and a desktop without an audio device.</summary>
public sealed class SilentAudioBackend : IAudioBackend
{
    public void Start(AudioVoice voice) { }
    public void Stop(AudioVoice voice) { }
    public void Update(AudioVoice voice) { }
    public void EndFrame(IReadOnlyList<AudioVoice> playing) { }
    public void Shutdown() { }
}
