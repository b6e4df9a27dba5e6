/// <summary>Stand-in for the sticky bomb until projectiles and explosions are built: an explosive that bursts on touch.</summary>
public class BombProjectile : ExplosiveProjectile;
