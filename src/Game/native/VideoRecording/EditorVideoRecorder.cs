/*
 * Implements IVideoRecorder without recording: each command only logs a message, and starting also
 * reports success.
 */
using Korvane.Engine;

namespace Korvane.Services.VideoRecording;

/// <summary>The only recorder off the phone: it says yes and records nothing.</summary>
public sealed class EditorVideoRecorder : IVideoRecorder
{
    public const string StartMessage = "StartRecording in editor mode does nothing...";
    public const string StopMessage = "StopRecording in editor mode does nothing...";
    public const string ShareMessage = "Share in editor mode does nothing...";

    public bool IsAvailable => true;

    /// <summary>
    /// Stays false even after StartRecording has reported true, so it cannot confirm a start here.
    /// </summary>
    public bool IsRecording => false;

    public void StartRecording(Action<bool> callback)
    {
        // Runs before StartRecording returns, so the caller must be ready for the answer by then.
        callback(true);
        Log.Info(StartMessage);
    }

    public void StopRecording() => Log.Info(StopMessage);

    public void Share() => Log.Info(ShareMessage);
}
