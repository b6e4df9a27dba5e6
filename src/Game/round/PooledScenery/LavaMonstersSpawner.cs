/// <summary>Places pooled lava monsters from its records.</summary>
public sealed class LavaMonstersSpawner : IdenticalPoolableObjectsSpawner<LavaMonster, LavaMonsterData>;
