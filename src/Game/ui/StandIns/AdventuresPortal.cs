/// <summary>Stand-in for the portal that opens the adventures window.</summary>
public class AdventuresPortal : Portal
{
    public void EvaluatePortalState()
    {
    }
}
