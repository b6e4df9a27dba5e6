/// <summary>Places pooled boulders from its records.</summary>
public sealed class BouldersSpawner : IdenticalPoolableObjectsSpawner<Boulder, BoulderData>;
