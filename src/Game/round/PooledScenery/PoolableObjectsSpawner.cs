using Korvane.Engine;

/// <summary>
/// Places one pooled scenery instance per placement record under itself while its block is on, and
/// gives them back one frame after the block goes (an enable in between cancels that and places anew).
/// The block objects a record names ride along as children of its instance while it is placed.
/// </summary>
public abstract class PoolableObjectsSpawner<TInstance, TData> : Behaviour
    where TInstance : Component, IPoolableLevelObject
    where TData : PoolableObjectData
{
    [Data] protected List<TData> _data = [];
    private DelayedCallHandle _releaseDelayedCall;
    // Index for index with the records; shorter when a record found no template.
    private readonly List<TInstance> _instances = [];
    private Action? _release;

    public IReadOnlyList<TInstance> Instances => _instances;

    public IReadOnlyList<TData> Data => _data;

    /// <summary>The template taken for the next record; none places nothing more.</summary>
    public abstract TInstance? Template { get; }

    protected virtual void SetupInstance(TInstance instance, TData data)
    {
        var placed = instance.Transform;
        placed.SetParent(Transform, worldPositionStays: false);
        placed.LocalPosition = data.Position;
        placed.LocalRotation = data.Rotation;
        instance.Setup(data);

        // After Setup, so a kind never sees the block's objects as its own children.
        var children = data.Children;
        var offsets = data.ChildrenLocalPositions;
        if (children.Count == offsets.Count)
        {
            for (var i = 0; i < children.Count; i++)
            {
                children[i].SetParent(placed, worldPositionStays: true);
                children[i].LocalPosition = offsets[i];
            }
            return;
        }
        offsets.Clear();
        foreach (var child in children)
        {
            child.SetParent(placed, worldPositionStays: true);
            offsets.Add(child.LocalPosition);
        }
    }

    public virtual void PlaceObjects()
    {
        ReleaseObjects();
        foreach (var data in _data)
        {
            if (Template is not { } template)
                break;
            var instance = (TInstance)LevelObjectsPool.GetInstance(template, activateInstance: false);
            SetupInstance(instance, data);
            instance.SceneObject.SetActive(true);
            _instances.Add(instance);
        }
    }

    public void ReleaseObjects()
    {
        for (var i = 0; i < _instances.Count; i++)
        {
            var instance = _instances[i];
            if (instance.IsAlive() && i < _data.Count)
                foreach (var child in _data[i].Children)
                    if (child.IsAlive())
                        child.SetParent(Transform, worldPositionStays: true);
            // A destroyed instance is only forgotten by the pool.
            LevelObjectsPool.ReleaseInstance(instance);
        }
        _instances.Clear();
    }

    protected override void OnEnabled()
    {
        DelayedCalls.Stop(ref _releaseDelayedCall);
        PlaceObjects();
    }

    protected override void OnDisabled() => DelayedCalls.NextFrame(ref _releaseDelayedCall, _release ??= ReleaseObjects);

    // A block destroyed with its scenery on gives it back at once: it would otherwise die with the block.
    protected override void OnDestroyed()
    {
        DelayedCalls.Stop(ref _releaseDelayedCall);
        if (LevelObjectsPool.HasInstance)
            ReleaseObjects();
    }
}
