using Korvane;
using Korvane.Engine;

/// <summary>
/// The pool of level scenery. Per-template settings decide how many instances are made ready when a
/// world is entered, and which waiting instances are destroyed at a round reset or a world change.
/// </summary>
public sealed class LevelObjectsPool : ObjectsPool<LevelObjectsPool, PooledLevelObjectData>
{
    [Data] private List<PoolableObjectSettingsGroup> _settingsGroups = [];
    [Data] private List<SerializedPoolableObjectSettings> _settings = [];

    private readonly List<IPoolableLevelObject> _preloaded = [];
    private readonly HashSet<IPoolableObject> _reportedUnlisted = new(ReferenceEqualityComparer.Instance);

    public IReadOnlyList<PoolableObjectSettingsGroup> SettingsGroups => _settingsGroups;

    public static IPoolableLevelObject GetInstance(IPoolableLevelObject template, bool activateInstance)
    {
        var instance = GetObjectsPoolInstance(template, activateInstance);
        Instance.EnsureSettings(template);
        return instance;
    }

    public static void ReleaseInstance(IPoolableLevelObject instance) => ReleaseObjectsPoolInstance(instance, suppressError: false);

    protected override void OnCreated()
    {
        base.OnCreated();
        foreach (var entry in _settings)
            if (entry.Object is not null)
                InitializePoolable(entry.Object, entry.Settings);
        foreach (var group in _settingsGroups)
            foreach (var template in group.Objects)
                InitializePoolable(template, group.Settings);
        // Waiting instances are the pool's children, kept over world changes: room for every world's made ready.
        var ready = 0;
        for (var i = 0; i < TemplateCount; i++)
            ready += RecordAt(i).Settings?.ExpectedInstancesCount ?? 0;
        Transform.ReserveChildren(ready);
        GameController.Reset += OnRoundReset;
        LevelController.CurrentWorldName.Changed += OnWorldChanged;
    }

    protected override void OnDestroyed()
    {
        base.OnDestroyed();
        GameController.Reset -= OnRoundReset;
        LevelController.CurrentWorldName.Changed -= OnWorldChanged;
    }

    public void InitializePoolable(SceneObject template, PoolableObjectSettings settings)
    {
        var poolable = template.GetComponent<IPoolableLevelObject>();
        if (poolable is null)
        {
            Log.Error("Failed to detect IPoolable for: " + template.Name + " (SceneObject)");
            return;
        }
        var record = SetupPooledObjectData(poolable);
        record.Settings = settings;
        // Room for what entering one of its worlds makes ready: the first entry, in play, then grows nothing.
        record.ActiveInstances.EnsureCapacity(settings.ExpectedInstancesCount);
        record.InactiveInstances.EnsureCapacity(settings.ExpectedInstancesCount);
    }

    /// <summary>Destroys the waiting instances of every template whose settings meet the condition.</summary>
    public void TryRemoveInstances<TState>(Func<PoolableObjectSettings, TState, bool> condition, TState state)
    {
        for (var i = 0; i < TemplateCount; i++)
        {
            var record = RecordAt(i);
            if (!condition(SettingsOf(TemplateAt(i), record), state))
                continue;
            while (record.InactiveInstances.Count > 0)
            {
                var waiting = record.InactiveInstances.Dequeue();
                if (waiting.SceneComponent.IsAlive())
                    SceneObject.Destroy(waiting.SceneComponent.SceneObject);
            }
        }
    }

    /// <summary>Makes the expected count of every template of the world ready (activated once, then waiting).</summary>
    public void PreloadInstances(WorldName world)
    {
        UnlockableSpawn.IsPreloading = true;
        try
        {
            for (var i = 0; i < TemplateCount; i++)
            {
                var template = (IPoolableLevelObject)TemplateAt(i);
                var record = RecordAt(i);
                var settings = SettingsOf(template, record);
                if (!Contains(settings.Worlds, world))
                    continue;
                if (record.ActiveInstances.Count + record.InactiveInstances.Count >= settings.ExpectedInstancesCount)
                    continue;
                _preloaded.Clear();
                for (var n = 0; n < settings.ExpectedInstancesCount; n++)
                    _preloaded.Add(GetObjectsPoolInstance(template, activateInstance: true));
                foreach (var instance in _preloaded)
                    ReleaseInstance(instance);
                _preloaded.Clear();
            }
        }
        finally
        {
            UnlockableSpawn.IsPreloading = false;
        }
    }

    /// <summary>
    /// Each listed template with how many of its instances entering one of its worlds would still
    /// have to make (see <see cref="PreloadInstances"/>), in the pool's order.
    /// </summary>
    public void AddMissingInstances(List<(SceneObject Template, int Count)> into)
    {
        for (var i = 0; i < TemplateCount; i++)
        {
            var record = RecordAt(i);
            if (record.Settings is not { } settings)
                continue;
            var missing = settings.ExpectedInstancesCount - record.ActiveInstances.Count - record.InactiveInstances.Count;
            if (missing > 0)
                into.Add((TemplateAt(i).SceneComponent.SceneObject, missing));
        }
    }

    // Made with the pool, not at the first reset's call.
    private readonly Func<PoolableObjectSettings, int, bool> _removedOnRestart = static (s, _) => s.RemoveOnRestart;

    private void OnRoundReset()
    {
        ForgetDestroyed();
        TryRemoveInstances(_removedOnRestart, 0);
    }

    private void OnWorldChanged(WorldName world)
    {
        // The world is process-wide: a pool left over from an ended run of the game has nothing to do with it.
        if (!ReferenceEquals(Runtime, Korvane.Engine.Runtime.Current))
            return;
        // The world goes as the condition's state: a closure over it would be made at every change.
        TryRemoveInstances(static (s, w) => s.RemoveOnWorldChange && !Contains(s.Worlds, w), world);
        PreloadInstances(world);
    }

    // A template taken without being listed is reported once and then treated with default settings.
    private void EnsureSettings(IPoolableLevelObject template)
    {
        if (RecordOf(template) is { } record)
            SettingsOf(template, record);
    }

    private PoolableObjectSettings SettingsOf(IPoolableObject template, PooledLevelObjectData record)
    {
        if (record.Settings is not null)
            return record.Settings;
        if (_reportedUnlisted.Add(template))
            Log.Error("Level pool has no settings for " + template.SceneComponent.Name + "; using defaults");
        record.Settings = PoolableObjectSettings.Default;
        return record.Settings;
    }

    // Indexed: a foreach over the interface would box the list's enumerator for every template.
    private static bool Contains(IReadOnlyList<WorldName> worlds, WorldName world)
    {
        for (var i = 0; i < worlds.Count; i++)
            if (worlds[i] == world)
                return true;
        return false;
    }
}
