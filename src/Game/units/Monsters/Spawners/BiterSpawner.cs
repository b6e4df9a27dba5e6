namespace Korvane.Units.Monsters.Spawners;

/// <summary>Places a biter in the ground at its spot of a level block.</summary>
public class BiterSpawner : MonsterSpawner<MonsterBiter>;
