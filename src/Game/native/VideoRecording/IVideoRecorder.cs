namespace Korvane.Services.VideoRecording;

/// <summary>Gameplay video recording, where the platform has it.</summary>
public interface IVideoRecorder
{
    bool IsAvailable { get; }

    bool IsRecording { get; }

    void StartRecording(Action<bool> callback);

    void StopRecording();

    void Share();
}
