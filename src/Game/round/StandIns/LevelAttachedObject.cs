using Korvane.Engine;

/// <summary>Stand-in for the object that travels with a world's level until the level props are built.</summary>
public class LevelAttachedObject : Behaviour
{
}
