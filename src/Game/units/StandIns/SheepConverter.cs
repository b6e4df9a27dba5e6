using Korvane.Engine;

/// <summary>Stand-in for the sheep armor's converter until armor effects are built: a monster's reset removes it.</summary>
public class SheepConverter : Behaviour;
