using Korvane.Engine;

/// <summary>Stand-in for the portal that leaves a custom adventure until the portals are built.</summary>
public class CustomAdventurePortal : Behaviour
{
}
