namespace Korvane.Engine;

/// <summary>Makes voices heard. Calls come on the main thread, at the end of the frame.</summary>
public interface IAudioBackend
{
    void Start(AudioVoice voice);
    void Stop(AudioVoice voice);

    /// <summary>The voice's volume or pitch changed.</summary>
    void Update(AudioVoice voice);

    /// <summary>Once a frame after the voices' calls (restarting loops, feeding streams).</summary>
    void EndFrame(IReadOnlyList<AudioVoice> playing);

    void Shutdown();
}
