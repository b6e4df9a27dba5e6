namespace Korvane.Units.Monsters.Spawners;

/// <summary>Places a jumping monster at its spot of a level block.</summary>
public class JumpingMonsterSpawner : MonsterSpawner<JumpingMonster>;
