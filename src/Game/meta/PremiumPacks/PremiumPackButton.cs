using Korvane.Engine;
using Korvane.UI.Components;

namespace Korvane.UI;

/// <summary>The start page's button of the pack on offer, counting down to the offer's end and hiding itself then.</summary>
public class PremiumPackButton : ButtonComponent
{
    [Data] private TimeoutLabel? _timeoutLabel;

    private DelayedCallHandle _delayedCall;
    private Action? _hide;

    public DateTime TargetDateTime
    {
        get => _timeoutLabel?.TargetDatetime ?? default;
        set
        {
            if (_timeoutLabel is not null)
                _timeoutLabel.TargetDatetime = value;
        }
    }

    public override void Show()
    {
        base.Show();
        var seconds = (float)(_timeoutLabel?.RemainingTime.TotalSeconds ?? 0);
        DelayedCalls.AfterSeconds(ref _delayedCall, Math.Max(0f, seconds), _hide ??= () => Hide(false, null));
    }
}
