using Korvane.Services.VideoRecording;

namespace Korvane.UI.Components;

/// <summary>A toggle that starts gameplay video recording when turned on and shares the video when turned off.</summary>
public class RecordVideoToggle : ToggleComponent
{
    private IVideoRecorder? _videoRecorder;
    private Action<bool>? _onRecordingStarted;

    public IVideoRecorder VideoRecorder => _videoRecorder ??= new EditorVideoRecorder();

    public override void SwitchState()
    {
        if (State.Value)
        {
            base.SwitchState();
            FinishVideoRecording();
            return;
        }
        // Stays off, silently, when recording could not start.
        VideoRecorder.StartRecording(_onRecordingStarted ??= started =>
        {
            if (started)
                base.SwitchState();
        });
    }

    public void FinishVideoRecording()
    {
        VideoRecorder.StopRecording();
        VideoRecorder.Share();
    }
}
