/// <summary>Places pooled lava boilers from its records.</summary>
public sealed class BoilersSpawner : IdenticalPoolableObjectsSpawner<Boiler, BoilerData>;
