using Korvane.Engine;

namespace Korvane.UI.Components;

/// <summary>
/// The time left until a target of the trusted clock, refreshed every frame; it goes negative after the
/// target. A local-time countdown takes its target in device time, so local midnight ends at midnight.
/// </summary>
public class TimeoutComponent : Behaviour
{
    public const string DefaultFormat = "{0:D2} : {1:D2} : {2:D2}";

    [Data] private bool _useLocalTime;
    [Data] private string _format = DefaultFormat;

    private TimeSpan _localTimeOffset;
    private DateTime _targetDateTime;

    public string Format => _format;

    public TimeSpan RemainingTime { get; private set; }

    public DateTime TargetDatetime
    {
        get => _targetDateTime;
        set
        {
            _targetDateTime = value;
            Refresh();
        }
    }

    protected override void OnCreated() =>
        _localTimeOffset = _useLocalTime ? UnbiasedTime.Now - UnbiasedTime.UtcNow : TimeSpan.Zero;

    protected override void OnEnabled() => Refresh();

    protected override void OnFrame() => Refresh();

    protected virtual void Refresh() => RemainingTime = _targetDateTime - UnbiasedTime.UtcNow - _localTimeOffset;

    /// <summary>Whole hours (26 hours stay 26), minutes and seconds of a span, as the countdown labels print them.</summary>
    public static (int Hours, int Minutes, int Seconds) Fields(TimeSpan time) => ((int)time.TotalHours, time.Minutes, time.Seconds);
}
