namespace Korvane.Units.Monsters.Spawners;

/// <summary>Places a ghost at its spot of a level block.</summary>
public class GhostSpawner : MonsterSpawner<Ghost>;
