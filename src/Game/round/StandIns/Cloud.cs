using Korvane.Engine;

/// <summary>Stand-in for a drifting cloud until the scenery visuals are built.</summary>
public class Cloud : Behaviour
{
    public void ResetCloud()
    {
    }
}
