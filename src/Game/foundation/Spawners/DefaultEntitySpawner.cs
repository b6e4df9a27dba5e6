/// <summary>Places any entity.</summary>
public sealed class DefaultEntitySpawner : EntitySpawner<Entity>;
