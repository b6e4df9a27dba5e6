namespace Korvane.Units.Monsters;

/// <summary>Stand-in for the boss until the monster kinds are built: a jumping monster that falls without spinning.</summary>
public class Boss : JumpingMonster;
