using System.Numerics;
using Korvane;
using Korvane.Engine;

/// <summary>The pool of entities, which also remembers the spawner that placed each one.</summary>
public sealed class EntitiesPool : ObjectsPool<EntitiesPool, PooledObjectData>
{
    // Room for the entities spawners hold in play at once (coins the most): grown to them, it grew in play.
    private static readonly Dictionary<IPoolableObject, IEntitySpawner> _entitySpawners = new(128, ReferenceEqualityComparer.Instance);
    // Room for the entities a round leaves in play: a list growing to them would grow in a reset.
    private static readonly List<IPoolableObject> RegisteredSnapshot = new(64);

    public static IReadOnlyDictionary<IPoolableObject, IEntitySpawner> EntitySpawners => _entitySpawners;

    /// <summary>Raised with every instance handed out, before it is placed.</summary>
    public static event Action<IPoolableObject>? InstanceTaken;

    public static T GetInstance<T>(T template, bool activateInstance) where T : class
    {
        var instance = GetObjectsPoolInstance(template, activateInstance);
        InstanceTaken?.Invoke((IPoolableObject)instance);
        return instance;
    }

    /// <summary>Placed before it becomes active, so its enable step already sees its place.</summary>
    public static T GetInstance<T>(T template, Vector3 position, Quaternion rotation, bool activateInstance) where T : class
    {
        var instance = GetObjectsPoolInstance(template, activateInstance: false);
        InstanceTaken?.Invoke((IPoolableObject)instance);
        var transform = ((IPoolableObject)instance).SceneComponent.Transform;
        transform.Position = position;
        transform.Rotation = rotation;
        ((IPoolableObject)instance).SceneComponent.SceneObject.SetActive(activateInstance);
        return instance;
    }

    public static T GetInstanceAndRegisterSpawner<T>(IEntitySpawner spawner, T template, Vector3 position, Quaternion rotation, bool activateInstance)
        where T : class
    {
        var instance = GetInstance(template, position, rotation, activateInstance);
        var poolable = (IPoolableObject)instance;
        ClearSpawner(poolable);
        _entitySpawners[poolable] = spawner;
        return instance;
    }

    public static void ReleaseInstance(IPoolableObject instance, bool suppressError = false)
    {
        ReleaseObjectsPoolInstance(instance, suppressError);
        ClearSpawner(instance);
    }

    /// <summary>Drops an instance in play from the pool and its spawner without taking it back: it is about to be destroyed.</summary>
    public static void Forget(IPoolableObject instance)
    {
        ForgetObjectsPoolInstance(instance);
        ClearSpawner(instance);
    }

    /// <summary>Unregisters first, so the spawner's own release of the entity doesn't come back here.</summary>
    public static void ClearSpawner(IPoolableObject instance)
    {
        if (!_entitySpawners.Remove(instance, out var spawner))
            return;
        spawner.Clear(instance, false);
    }

    // The registry belongs to the pool: a new pool (a new run of the main scene) starts empty.
    protected override void OnCreated()
    {
        base.OnCreated();
        if (ReferenceEquals(Instance, this))
            _entitySpawners.Clear();
    }

    protected override void OnFirstFrame() => GameController.BeforeRoundReset += OnRoundReset;

    protected override void OnDestroyed()
    {
        base.OnDestroyed();
        GameController.BeforeRoundReset -= OnRoundReset;
    }

    /// <summary>Forgets every registration, as if the process had just started (tests).</summary>
    internal static void ResetRegistry() => _entitySpawners.Clear();

    private static void OnRoundReset()
    {
        Instance.ForgetDestroyed();
        RegisteredSnapshot.Clear();
        RegisteredSnapshot.AddRange(_entitySpawners.Keys);
        foreach (var instance in RegisteredSnapshot)
            ClearSpawner(instance);
        RegisteredSnapshot.Clear();
        _entitySpawners.Clear();
    }
}
