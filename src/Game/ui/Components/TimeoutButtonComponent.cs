using Korvane.Engine;

namespace Korvane.UI.Components;

/// <summary>A button that counts down to a time and, once it has come, shows its caption and the look of a live button instead.</summary>
public class TimeoutButtonComponent : ButtonComponent
{
    [Data] private SceneObject? _label;
    [Data] private TimeoutLabel? _timeoutLabel;
    [Data] private SceneObject? _fakeButton;

    public DateTime TargetDateTime
    {
        get => _timeoutLabel?.TargetDatetime ?? default;
        set
        {
            if (_timeoutLabel is not null)
                _timeoutLabel.TargetDatetime = value;
        }
    }

    protected override void OnFrame()
    {
        var running = _timeoutLabel is not null && _timeoutLabel.RemainingTime.TotalSeconds > 0;
        _timeoutLabel?.SceneObject.SetActive(running);
        _label?.SetActive(!running);
        _fakeButton?.SetActive(!running);
    }
}
