/// <summary>How the entity pool reaches the spawner that placed an entity.</summary>
public interface IEntitySpawner
{
    void Spawn();

    /// <summary>Clears the spawner's current entity.</summary>
    void Clear(bool force);

    /// <summary>Clears one given entity (the pool calls this whenever a registered entity is released).</summary>
    void Clear(IPoolableObject entity, bool force);

    /// <summary>The template its block's every pass places, if it is known before (none when drawn at random or placed on a condition).</summary>
    Entity? CertainTemplate { get; }
}
