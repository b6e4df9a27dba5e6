using Korvane.Engine;

/// <summary>Stand-in for a hero's spell until the spells are built.</summary>
public class Spell : Behaviour
{
}
