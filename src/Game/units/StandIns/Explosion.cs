using Korvane.Engine;

/// <summary>Stand-in for the blast until projectiles and explosions are built: it only marks its object as a blast.</summary>
public class Explosion : Behaviour;
