/// <summary>Common base of the monster spawners.</summary>
public class MonsterSpawner<TMonster> : EntitySpawner<TMonster> where TMonster : Entity;
