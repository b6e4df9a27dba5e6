using Korvane.Engine;

/// <summary>Stand-in for a far scenery object until the scenery visuals are built; it only stands where it is put.</summary>
public class BackgroundObject : Behaviour
{
}
