namespace Korvane.Player.Weapons;

/// <summary>The pool of every projectile, keyed by template.</summary>
public sealed class ProjectilesPool : ObjectsPool<ProjectilesPool, PooledObjectData>
{
    public static T GetInstance<T>(T template, bool activateInstance) where T : class =>
        GetObjectsPoolInstance(template, activateInstance);

    public static void ReleaseInstance(IPoolableObject instance) => ReleaseObjectsPoolInstance(instance, suppressError: true);
}
