using Korvane.Engine;

/// <summary>Stand-in for the TNT crate until the monsters' TNT lands: setting it off is recorded only.</summary>
public class Tnt : Behaviour
{
    public bool IsTriggered { get; private set; }

    public virtual void Trigger() => IsTriggered = true;
}
