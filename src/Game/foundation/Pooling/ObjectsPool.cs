using Assets.Scripts.Extentions;
using Korvane.Engine;

/// <summary>
/// A pool keyed by template identity: each record holds the template's instances in play and a queue
/// of those waiting for reuse. The pool's scene object parents every waiting instance. It never shrinks
/// by itself. Every operation works on the singleton instance's map.
/// </summary>
public abstract class ObjectsPool<TObjectPool, TPooledObjectData> : SceneSingleton<TObjectPool>
    where TObjectPool : ObjectsPool<TObjectPool, TPooledObjectData>
    where TPooledObjectData : PooledObjectData, new()
{
    // Insertion order is the map's order, which release lookups and clearing follow.
    private readonly List<IPoolableObject> _templates = [];
    private readonly Dictionary<IPoolableObject, TPooledObjectData> _records = new(ReferenceEqualityComparer.Instance);

    /// <summary>Template to record, in the order the templates were first seen.</summary>
    public IEnumerable<KeyValuePair<IPoolableObject, TPooledObjectData>> PooledInstances
    {
        get
        {
            foreach (var template in _templates)
                yield return new(template, _records[template]);
        }
    }

    protected TPooledObjectData? RecordOf(IPoolableObject template) => _records.GetValueOrDefault(template);

    protected int TemplateCount => _templates.Count;
    protected IPoolableObject TemplateAt(int index) => _templates[index];
    protected TPooledObjectData RecordAt(int index) => _records[_templates[index]];

    /// <summary>The template's instances the pool made, in play and waiting.</summary>
    public static int InstancesOf(IPoolableObject template) =>
        HasInstance && Instance._records.TryGetValue(template, out var record) ? record.ActiveInstances.Count + record.InactiveInstances.Count : 0;

    public static T GetObjectsPoolInstance<T>(T template, bool activateInstance) where T : class
    {
        var pool = Instance;
        var key = (IPoolableObject)template;
        if (!pool._records.TryGetValue(key, out var record))
            record = pool.SetupPooledObjectData(key);

        IPoolableObject instance;
        if (record.InactiveInstances.Count == 0)
        {
            instance = key.CreateInstance();
            // Room to wait for every instance made, with the one made: a round's reset brings them all back at once.
            record.InactiveInstances.EnsureCapacity(record.ActiveInstances.Count + 1);
        }
        else
        {
            instance = record.InactiveInstances.Dequeue();
        }
        var sceneObject = instance.SceneComponent.SceneObject;
        sceneObject.SetActive(activateInstance);
        record.ActiveInstances.Add(instance);
        sceneObject.Transform.SetParent(pool.Transform, worldPositionStays: true);
        return (T)instance;
    }

    public static void ReleaseObjectsPoolInstance(IPoolableObject instance, bool suppressError)
    {
        var pool = Instance;
        foreach (var template in pool._templates)
        {
            var record = pool._records[template];
            if (!record.ActiveInstances.Remove(instance))
                continue;
            var component = instance.SceneComponent;
            if (!component.IsAlive())
                return;
            component.SceneObject.SetActive(false);
            component.Transform.SetParent(pool.Transform, worldPositionStays: false);
            instance.ResetObject();
            record.InactiveInstances.Enqueue(instance);
            return;
        }
        if (!suppressError)
        {
            var component = instance.SceneComponent;
            var name = component.IsAlive() ? component.Name : "";
            Log.Error("Failed to release instance " + name + " | " + instance.GetHashCode() + ": no original object found!");
        }
    }

    /// <summary>Takes an instance in play off the books, neither reset nor kept.</summary>
    public static void ForgetObjectsPoolInstance(IPoolableObject instance)
    {
        var pool = Instance;
        foreach (var template in pool._templates)
            if (pool._records[template].ActiveInstances.Remove(instance))
                return;
    }

    /// <summary>
    /// Makes the template's record now, with room for <paramref name="count"/> instances in play and as
    /// many waiting: its first instances, taken in play, then grow nothing.
    /// </summary>
    public static void Reserve(IPoolableObject template, int count)
    {
        var pool = Instance;
        if (!pool._records.TryGetValue(template, out var record))
            record = pool.SetupPooledObjectData(template);
        record.ActiveInstances.EnsureCapacity(count);
        record.InactiveInstances.EnsureCapacity(count);
    }

    /// <summary>Gives the template a new, empty record, replacing any earlier one.</summary>
    public TPooledObjectData SetupPooledObjectData(IPoolableObject template)
    {
        var record = new TPooledObjectData();
        if (!_records.ContainsKey(template))
            _templates.Add(template);
        _records[template] = record;
        return record;
    }

    // Made with the pool: a lambda's cached delegate was made at its first call, the first round's reset.
    private readonly Predicate<IPoolableObject> _isDestroyed = static i => !i.SceneComponent.IsAlive();

    /// <summary>
    /// Forgets instances destroyed with whatever held them (a boss block dropped at a reset takes its
    /// monsters along), so the records hold no dead objects.
    /// </summary>
    protected void ForgetDestroyed()
    {
        foreach (var template in _templates)
        {
            var record = _records[template];
            record.ActiveInstances.RemoveWhere(_isDestroyed);
            ForgetDestroyedWaiting(record);
        }
    }

    private static void ForgetDestroyedWaiting(TPooledObjectData record)
    {
        for (var n = record.InactiveInstances.Count; n > 0; n--)
        {
            var instance = record.InactiveInstances.Dequeue();
            if (instance.SceneComponent.IsAlive())
                record.InactiveInstances.Enqueue(instance);
        }
    }

    /// <summary>
    /// Takes every instance in play back, reset, to wait for its template's next use; a template that is
    /// gone (with what held it) has its instances destroyed and is forgotten.
    /// </summary>
    public static void ReleaseAll()
    {
        var pool = Instance;
        for (var t = pool._templates.Count - 1; t >= 0; t--)
        {
            var template = pool._templates[t];
            var record = pool._records[template];
            if (template.SceneComponent.IsAlive())
                continue;
            foreach (var instance in record.InactiveInstances)
                ResetAndDestroy(instance);
            foreach (var instance in record.ActiveInstances)
                ResetAndDestroy(instance);
            pool._templates.RemoveAt(t);
            pool._records.Remove(template);
        }
        foreach (var template in pool._templates)
        {
            var record = pool._records[template];
            // One at a time, each taken off the set by its release: a release may release others.
            while (record.ActiveInstances.Count > 0)
            {
                var instance = First(record.ActiveInstances);
                if (instance.SceneComponent.IsAlive())
                    ReleaseObjectsPoolInstance(instance, suppressError: true);
                record.ActiveInstances.Remove(instance);
            }
            // One destroyed while it waited (with what it was stuck in) is forgotten.
            ForgetDestroyedWaiting(record);
        }
    }

    private static IPoolableObject First(HashSet<IPoolableObject> set)
    {
        using var e = set.GetEnumerator();
        e.MoveNext();
        return e.Current;
    }

    /// <summary>Resets and destroys every instance, waiting and in play, and forgets every template.</summary>
    public static void Clear()
    {
        var pool = Instance;
        foreach (var template in pool._templates)
        {
            var record = pool._records[template];
            foreach (var instance in record.InactiveInstances)
                ResetAndDestroy(instance);
            foreach (var instance in record.ActiveInstances)
                ResetAndDestroy(instance);
            record.InactiveInstances.Clear();
            record.ActiveInstances.Clear();
        }
        pool._templates.Clear();
        pool._records.Clear();
    }

    private static void ResetAndDestroy(IPoolableObject instance)
    {
        instance.ResetObject();
        if (instance.SceneComponent.IsAlive())
            SceneObject.Destroy(instance.SceneComponent.SceneObject);
    }
}
