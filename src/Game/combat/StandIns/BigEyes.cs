using Korvane.Engine;

/// <summary>The frightened eyes the hero shows before a crash; their look is the template's.</summary>
public class BigEyes : Behaviour
{
}
