using Korvane.Engine;

/// <summary>A duration the content can store: a count of 100-nanosecond ticks, the one stored field.</summary>
public class SerializableTimeSpan
{
    [Data] private long _ticks;

    public SerializableTimeSpan()
    {
    }

    public SerializableTimeSpan(TimeSpan timeSpan) => _ticks = timeSpan.Ticks;

    public long Ticks => _ticks;

    public static implicit operator TimeSpan(SerializableTimeSpan value) => new(value._ticks);

    public static implicit operator SerializableTimeSpan(TimeSpan value) => new(value);

    public override string ToString() => new TimeSpan(_ticks).ToString();
}
