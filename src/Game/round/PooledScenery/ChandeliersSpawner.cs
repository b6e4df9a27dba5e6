/// <summary>Places pooled chandelier scenery from its records.</summary>
public sealed class ChandeliersSpawner : IdenticalPoolableObjectsSpawner<Chandelier, ChandelierData>;
