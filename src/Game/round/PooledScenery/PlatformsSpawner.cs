/// <summary>Places pooled platform scenery from its records.</summary>
public sealed class PlatformsSpawner : IdenticalPoolableObjectsSpawner<Platform, PlatformData>;
