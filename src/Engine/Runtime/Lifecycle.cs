using System.Diagnostics;

namespace Korvane.Engine;

/// <summary>
/// Runs the created / enabled / disabled / destroyed hooks and keeps the tick lists.
/// Created and enabled run object by object, components in order, parents before children.
/// </summary>
internal sealed class Lifecycle
{
    private readonly Runtime _runtime;
    private readonly List<Behaviour> _pendingFirstFrame = [];
    private readonly List<Behaviour> _firstFrameBatch = [];
    private int _firstFrameNext;
    private int _suspended;
    private long _nextRunOrder;

    public Lifecycle(Runtime runtime) => _runtime = runtime;

    // Room for a reset's frame, where the hooks of what goes back to the pools leave holes until the
    // frame's end while a page shown the first time adds its own.
    public TickList Frame { get; } = new(static b => b.FrameSlot, static (b, s) => b.FrameSlot = s, room: 128);
    public TickList LateFrame { get; } = new(static b => b.LateFrameSlot, static (b, s) => b.LateFrameSlot = s);
    public TickList Physics { get; } = new(static b => b.PhysicsSlot, static (b, s) => b.PhysicsSlot = s);

    /// <summary>While suspended (a scene or a copy being built), hooks wait for an explicit activation.</summary>
    public IDisposable Suspend()
    {
        _suspended++;
        return new Resume(this);
    }

    public bool IsSuspended => _suspended > 0;

    private sealed class Resume(Lifecycle owner) : IDisposable
    {
        public void Dispose() => owner._suspended--;
    }

    public void ComponentAdded(Component c)
    {
        if (_suspended > 0)
            return;
        CreateAndEnable(c);
    }

    public void HierarchyActiveChanged(SceneObject o, bool active)
    {
        if (_suspended > 0)
            return;
        if (active)
            ActivateTree(o);
        else
            DeactivateTree(o);
    }

    public void ActivateScene(Scene scene)
    {
        foreach (var root in scene.Roots.ToArray())
            if (root.ActiveSelf)
                ActivateTree(root);
    }

    public void ActivateTree(SceneObject o)
    {
        if (_suspended > 0 || o.IsDestroyed || !o.ActiveInHierarchy)
            return;
        var components = Buffers.Rent(o.Components);
        try
        {
            foreach (var c in components)
            {
                if (c.IsDestroyed || c.SceneObject != o)
                    continue;
                CreateAndEnable(c);
                // A hook may deactivate or destroy the object it runs on.
                if (!o.ActiveInHierarchy || o.IsDestroyed)
                    return;
            }
        }
        finally
        {
            Buffers.Return(components);
        }
        var children = Buffers.Rent(o.Transform.Children);
        foreach (var child in children)
            if (child.SceneObject.ActiveSelf && child.Parent == o.Transform)
                ActivateTree(child.SceneObject);
        Buffers.Return(children);
    }

    public void DeactivateTree(SceneObject o)
    {
        var components = Buffers.Rent(o.Components);
        foreach (var c in components)
            if (c is Behaviour b && b.IsEnabledInPlay)
                Disable(b);
        foreach (var c in components)
            if (c is Behaviour b)
                _runtime.Scheduler.StopAll(b);
        Buffers.Return(components);
        var children = Buffers.Rent(o.Transform.Children);
        foreach (var child in children)
            if (child.SceneObject.ActiveSelf && child.Parent == o.Transform)
                DeactivateTree(child.SceneObject);
        Buffers.Return(children);
    }

    private void CreateAndEnable(Component c)
    {
        if (!c.Created)
        {
            c.Created = true;
            _runtime.ComponentCreated?.Invoke(c);
            Guard(c, static x => x.OnCreated());
        }
        else if (c.Renewing)
        {
            c.Renewing = false;
            Guard(c, static x => x.OnRenewed());
        }
        if (c is Behaviour { Enabled: true, IsEnabledInPlay: false, IsDestroyed: false } b && b.SceneObject.ActiveInHierarchy)
            Enable(b);
    }

    /// <summary>Bumped whenever a behaviour is enabled or disabled (engine caches of receivers follow it).</summary>
    public int EnabledVersion { get; private set; }

    public void Enable(Behaviour b)
    {
        if (b.IsEnabledInPlay)
            return;
        b.IsEnabledInPlay = true;
        EnabledVersion++;
        // The place in the run order is taken at the first enable and kept.
        if (b.RunOrder == 0)
            b.RunOrder = ++_nextRunOrder;
        b.EnterPlay(_runtime);
        Guard(b, static x => ((Behaviour)x).OnEnabled());
        if (!b.IsEnabledInPlay)
            return;
        if (!b.FirstFrameDone)
        {
            if (!b.PendingFirstFrame)
            {
                b.PendingFirstFrame = true;
                _pendingFirstFrame.Add(b);
            }
        }
        else
        {
            AddTicks(b);
        }
    }

    public void Disable(Behaviour b)
    {
        if (!b.IsEnabledInPlay)
            return;
        b.IsEnabledInPlay = false;
        EnabledVersion++;
        Frame.Remove(b);
        LateFrame.Remove(b);
        Physics.Remove(b);
        Guard(b, static x => ((Behaviour)x).OnDisabled());
        b.ExitPlay(_runtime);
    }

    private void AddTicks(Behaviour b)
    {
        var hooks = HookInfo.For(b);
        if (hooks.Frame) Frame.Add(b);
        if (hooks.LateFrame) LateFrame.Add(b);
        if (hooks.PhysicsStep) Physics.Add(b);
    }

    /// <summary>First-frame hooks of everything enabled since the last pass (and of what they enable).</summary>
    public void RunFirstFrames() => RunFirstFramesUntil(long.MaxValue);

    /// <summary>
    /// As <see cref="RunFirstFrames"/>, stopping once the <see cref="Stopwatch"/> time
    /// <paramref name="deadline"/> has passed; true when hooks are left for the next call.
    /// </summary>
    public bool RunFirstFramesUntil(long deadline)
    {
        while (true)
        {
            if (_firstFrameNext == _firstFrameBatch.Count)
            {
                _firstFrameBatch.Clear();
                _firstFrameNext = 0;
                if (_pendingFirstFrame.Count == 0)
                    return false;
                _firstFrameBatch.AddRange(_pendingFirstFrame);
                _pendingFirstFrame.Clear();
            }
            var b = _firstFrameBatch[_firstFrameNext++];
            b.PendingFirstFrame = false;
            if (b.IsEnabledInPlay && !b.FirstFrameDone)
            {
                b.FirstFrameDone = true;
                Guard(b, static x => ((Behaviour)x).OnFirstFrame());
                if (b.IsEnabledInPlay)
                    AddTicks(b);
            }
            if (deadline != long.MaxValue && Stopwatch.GetTimestamp() >= deadline
                && (_firstFrameNext < _firstFrameBatch.Count || _pendingFirstFrame.Count > 0))
                return true;
        }
    }

    public void DestroyComponentNow(Component c)
    {
        if (c.IsDestroyed)
            return;
        if (c is Behaviour b)
        {
            Disable(b);
            _runtime.Scheduler.StopAll(b);
        }
        if (c.Created)
            Guard(c, static x => x.OnDestroyed());
        c.IsDestroyed = true;
        var o = c.SceneObject;
        o.Transform.Rect?.LayoutChanged();
        o.RemoveComponentInternal(c);
        if (ReferenceEquals(o.Transform.Rect, c))
            o.Transform.Rect = RectTransform.Find(o);
    }

    public void DestroyObjectNow(SceneObject o)
    {
        if (o.IsDestroyed)
            return;
        if (o.IsInPlay && o.ActiveInHierarchy)
            DeactivateTree(o);
        RunDestroyed(o);
        o.DetachFromParentOrScene();
    }

    /// <summary>
    /// One walk of the tree: each component is disabled, its routines stopped and its destroyed hook
    /// run. The children are walked as they stood when their parent's turn came, so a hook that moves
    /// its own object (or a sibling) out can't make the walk skip one; what moved out is destroyed all
    /// the same and leaves where it went. What a hook adds on the way (a child made in a destroyed
    /// hook) is disabled and destroyed by the same walk.
    /// </summary>
    private void RunDestroyed(SceneObject o)
    {
        var components = o.Components;
        for (var i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if (c.IsDestroyed)
                continue;
            if (c is Behaviour b)
            {
                Disable(b);
                _runtime.Scheduler.StopAll(b);
            }
            if (c.Created)
                Guard(c, static x => x.OnDestroyed());
            c.IsDestroyed = true;
        }
        o.IsDestroyed = true;
        var children = Buffers.Rent(o.Transform.Children);
        foreach (var child in children)
        {
            if (!child.SceneObject.IsDestroyed)
                RunDestroyed(child.SceneObject);
            if (!ReferenceEquals(child.Parent, o.Transform))
                child.SceneObject.DetachFromParentOrScene();
        }
        Buffers.Return(children);
        var now = o.Transform.Children;
        for (var i = 0; i < now.Count; i++)
            if (!now[i].SceneObject.IsDestroyed)
                RunDestroyed(now[i].SceneObject);
    }

    /// <summary>
    /// The tree's behaviours take their places in the run order, their renewed hooks and their first frames
    /// again, as new ones; its bodies drop the pushes given while they were off, as new ones have none.
    /// </summary>
    public void ForgetPlay(SceneObject o)
    {
        foreach (var c in o.Components)
        {
            c.Renewing = c.Created;
            if (c is Body body)
                body.ForgetPendingPushes();
            if (c is Behaviour { IsEnabledInPlay: false } b)
            {
                b.RunOrder = 0;
                b.FirstFrameDone = false;
            }
        }
        foreach (var child in o.Transform.Children)
            ForgetPlay(child.SceneObject);
    }

    public void CompactTicks()
    {
        Frame.Compact();
        LateFrame.Compact();
        Physics.Compact();
    }

    private static void Guard(Component c, Action<Component> hook)
    {
        try
        {
            hook(c);
        }
        catch (Exception e)
        {
            HookFault.Report(e, $"{c.GetType().Name} hook", c);
        }
    }
}
