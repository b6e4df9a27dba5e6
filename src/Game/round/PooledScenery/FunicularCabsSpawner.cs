/// <summary>Places pooled funicular cabs from its records.</summary>
public sealed class FunicularCabsSpawner : IdenticalPoolableObjectsSpawner<FunicularCab, FunicularData>;
