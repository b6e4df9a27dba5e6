namespace Korvane.Units.Monsters.Spawners;

/// <summary>Places a TNT crate at its spot of a level block.</summary>
public class TntSpawner : EntitySpawner<Tnt>;
