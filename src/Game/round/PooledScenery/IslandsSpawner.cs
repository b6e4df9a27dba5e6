/// <summary>Places pooled island scenery from its records.</summary>
public sealed class IslandsSpawner : IdenticalPoolableObjectsSpawner<Island, IslandData>;
