using Korvane.Engine;

/// <summary>Stand-in for the day/night tint of a unit's renderers until the day/night cycle is built.</summary>
public class DayNightSpritesController : Behaviour
{
}
