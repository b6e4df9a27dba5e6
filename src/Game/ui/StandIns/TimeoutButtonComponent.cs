namespace Korvane.UI;

/// <summary>Stand-in for a button counting down to a time, until the countdowns land.</summary>
public class TimeoutButtonComponent : ButtonComponent
{
    public DateTime TargetDateTime { get; set; }
}
