using System.Numerics;
using System.Runtime.CompilerServices;

namespace Korvane.Engine;

/// <summary>
/// One running game: clock, scheduler, scenes, assets, input, store and the engine systems, stepped
/// frame by frame by a host. The frame, in order:
/// 1. input sampled, engine messages delivered, finished async scene loads applied;
/// 2. first-frame hooks of what was enabled since the last frame (so they run before its first physics
///    step); physics steps while the accumulator holds one: physics-step hooks, systems step the world
///    and report contacts, physics-step waits resume;
/// 3. systems' before-frame work (interface pointer events, so frame hooks see them), first-frame
///    hooks, frame hooks, frame-phase waits, systems' after-frame work (animators);
/// 4. late frame hooks, systems' after-late work (visibility, interface layout);
/// 5. drawing;
/// 6. end-of-frame waits, deferred destroys, systems' end of frame, the preference store commits.
/// </summary>
public sealed class Runtime
{
    [ThreadStatic] private static Runtime? _current;

    private readonly List<EngineSystem> _systems = [];
    // Room made with the runtime: a round's reset asks for its destroys in one frame, and the lists
    // would grow in it.
    private const int DestroysAhead = 64;
    private readonly List<(object Target, double Due)> _destroyQueue = new(DestroysAhead);
    private readonly List<(object Target, double Due)> _destroyBatch = new(DestroysAhead);
    private double _physicsAccumulator;
    private double _nextDestroyDue = double.PositiveInfinity;
    // Copies made ahead of their placing (see CopyAhead), by original.
    private readonly Dictionary<SceneObject, Stack<SceneObject>> _copiesAhead = new(ReferenceEqualityComparer.Instance);
    // Objects taken out of play by DestroyForReuse, by template, for its next Instantiate.
    private readonly Dictionary<SceneObject, Stack<SceneObject>> _kept = new(ReferenceEqualityComparer.Instance);
    internal const int KeptLimit = 32;

    public Runtime(RuntimeOptions? options = null)
    {
        options ??= new RuntimeOptions();
        Clock = new Clock();
        Scheduler = new Scheduler(Clock);
        Lifecycle = new Lifecycle(this);
        Scenes = new SceneManager(this);
        Messages = new Messages(this);
        Input = new InputState();
        Preferences = options.Preferences ?? new MemoryPreferenceStore();
        Native = options.Native ?? new StandInNativePlatform();
        Assets = options.Assets ?? new AssetDatabase(options.AssetsRoot ?? AssetDatabase.FindDefaultRoot());
        Assets.Runtime = this;
        PersistentDataPath = options.PersistentDataPath;
        Scenes.AddSource(new YamlSceneSource(Assets));
        ScreenSize = options.ScreenSize;
        _current = this;
        foreach (var system in StandardSystems.Create(options))
            AddSystem(system);
    }

    /// <summary>The runtime running on this thread (set when made and on every frame).</summary>
    public static Runtime? Current => _current;

    public Clock Clock { get; }
    public Scheduler Scheduler { get; }
    public SceneManager Scenes { get; }
    public Messages Messages { get; }
    public InputState Input { get; }
    public IPreferenceStore Preferences { get; }

    /// <summary>The app's native part; hosts without one get <see cref="StandInNativePlatform"/>.</summary>
    public INativePlatform Native { get; }

    public AssetDatabase Assets { get; }
    internal Lifecycle Lifecycle { get; }

    /// <summary>Drawing surface size in pixels.</summary>
    public Vector2 ScreenSize { get; set; }

    public DisplayOrientation Display { get; } = new();

    /// <summary>Frames per second the game asks the window host for; 0 leaves the host's own choice.</summary>
    public int TargetFrameRate { get; set; }

    public IInputSource? InputSource { get; set; }
    public IRenderBackend? RenderBackend { get; set; }

    /// <summary>Reads back what was drawn; none on the headless host.</summary>
    public IScreenCapture? ScreenCapture { get; set; }

    /// <summary>The folder the app may write its own files to (the player's data folder); none when the host gives none.</summary>
    public string? PersistentDataPath { get; }
    public IReadOnlyList<EngineSystem> Systems => _systems;
    public bool IsQuitting { get; private set; }
    public bool QuitRequested { get; private set; }

    /// <summary>The first bad content met while running (a load, a hook); the game stops after that frame.</summary>
    public ContentException? ContentError { get; private set; }
    public int FrameBehaviourCount => Lifecycle.Frame.Count;

    /// <summary>Told of each component as it is created in play (just before its created hook), for tools that measure what play makes.</summary>
    public Action<Component>? ComponentCreated { get; set; }

    /// <summary>Called with each copy <see cref="CopyAhead"/> keeps, before it is placed: the window builds its drawing ahead.</summary>
    public Action<SceneObject>? CopiedAhead { get; set; }

    public T? GetSystem<T>() where T : EngineSystem
    {
        foreach (var s in _systems)
            if (s is T t)
                return t;
        return null;
    }

    public void AddSystem(EngineSystem system)
    {
        system.Runtime = this;
        _systems.Add(system);
    }

    public void MakeCurrent() => _current = this;

    /// <summary>Runs one whole frame of <paramref name="realDelta"/> seconds.</summary>
    public void Frame(float realDelta)
    {
        _current = this;
        // A scene built ahead comes in over frames that run nothing else, not even the clock.
        if (Scenes.ContinueArriving())
            return;
        // A sliced load's frame goes on over steps; its last one runs the rest of that frame.
        if (Scenes.IsSlicing)
        {
            if (Scenes.ContinueSliced())
                FinishFrame();
            return;
        }
        Clock.BeginFrame(realDelta);

        // 1
        InputSource?.Sample(Input, Clock.UnscaledDeltaTime);
        Messages.Deliver();
        if (Scenes.ProcessPending())
            return;
        Assets.ProcessPending();
        FinishFrame();
    }

    // Runs every frame: optimized at its first call, not at the runtime's tier-up, which waits while new code
    // keeps running (most of a 36,000-frame game).
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void FinishFrame()
    {
        // 2
        Lifecycle.RunFirstFrames();
        _physicsAccumulator += Clock.DeltaTime;
        var steps = 0;
        while (_physicsAccumulator + 1e-7 >= Clock.FixedStep)
        {
            if (++steps > Clock.MaxStepsPerFrame)
            {
                _physicsAccumulator %= Clock.FixedStep;
                break;
            }
            _physicsAccumulator -= Clock.FixedStep;
            Clock.InPhysicsStep = true;
            Lifecycle.Physics.Run<PhysicsStepHook>();
            foreach (var s in _systems)
                s.PhysicsStep(Clock.FixedStep);
            Clock.InPhysicsStep = false;
            Clock.AdvanceFixed();
            Scheduler.ResumePhysicsStep();
        }

        // 3
        foreach (var s in _systems)
            s.BeforeFrameHooks();
        Lifecycle.RunFirstFrames();
        Lifecycle.Frame.Run<FrameHook>();
        Scheduler.ResumeFrame();
        foreach (var s in _systems)
            s.AfterFrameHooks();

        // 4
        Lifecycle.LateFrame.Run<LateFrameHook>();
        foreach (var s in _systems)
            s.AfterLateFrame();

        // 5
        RenderBackend?.Draw(this);

        // 6
        Scheduler.ResumeEndOfFrame();
        RunDeferredDestroys();
        foreach (var s in _systems)
            s.EndOfFrame();
        Lifecycle.CompactTicks();
        Preferences.Commit();
    }

    // ---- objects ----

    public SceneObject Instantiate(SceneObject original, Transform? parent = null)
    {
        var copy = TakeCopy(original);
        Place(copy, parent);
        Activate(copy);
        return copy;
    }

    public SceneObject Instantiate(SceneObject original, Vector3 position, Quaternion rotation, Transform? parent = null)
    {
        var copy = TakeCopy(original);
        Place(copy, parent);
        copy.Transform.Position = position;
        copy.Transform.Rotation = rotation;
        Activate(copy);
        return copy;
    }

    /// <summary>Copies the component's object (with its children) and returns the copy of the component.</summary>
    public T Instantiate<T>(T original, Transform? parent = null) where T : Component
    {
        if ((_copiesAhead.Count > 0 && _copiesAhead.ContainsKey(original.SceneObject)) || IsKept(original.SceneObject))
        {
            var kept = TakeCopy(original.SceneObject);
            Place(kept, parent);
            Activate(kept);
            return (T)CopyOf(original, kept);
        }
        var copy = ObjectCloner.Clone(original.SceneObject);
        // Found before the copy's hooks run: they may add or remove components.
        var component = (T)CopyOf(original, copy);
        Place(copy, parent);
        Activate(copy);
        return component;
    }

    /// <summary>
    /// Copies <paramref name="original"/> now and keeps the copy for a later <see cref="Instantiate(SceneObject, Transform?)"/>
    /// of it: a page's rows are copied on a quiet frame instead of on its first visit. Only for
    /// templates that nothing changes afterwards (assets, objects out of play): the kept copy is as the
    /// original was when it was made, and it runs no hook until it is placed. Returned for the caller to
    /// make ahead what its own use of it will need; it must not change it otherwise.
    /// </summary>
    public SceneObject CopyAhead(SceneObject original)
    {
        if (original.IsInPlay && original.ActiveInHierarchy)
            throw new InvalidOperationException($"'{original.Name}' is in play: its copy could differ from a later one");
        if (!_copiesAhead.TryGetValue(original, out var kept))
            _copiesAhead[original] = kept = new Stack<SceneObject>();
        var copy = ObjectCloner.Clone(original);
        kept.Push(copy);
        MadeAhead(copy);
        return copy;
    }

    private List<Component>? _madeAhead = [];

    private void MadeAhead(SceneObject target)
    {
        foreach (var s in _systems)
            s.CopiedAhead(target);
        // A hook may copy ahead in its turn (what its part copies at its first enable): that walk takes a list of its own.
        var parts = _madeAhead ?? [];
        _madeAhead = null;
        try
        {
            target.GetComponentsInChildren(parts, includeInactive: true);
            foreach (var c in parts)
            {
                try
                {
                    c.OnMadeAhead();
                }
                catch (Exception e)
                {
                    HookFault.Report(e, $"{c.GetType().Name} hook", c);
                }
            }
        }
        finally
        {
            parts.Clear();
            _madeAhead = parts;
        }
        CopiedAhead?.Invoke(target);
    }

    /// <summary>
    /// Makes now what an object of the scene that has never been in play will need when it first comes
    /// in (an animator's bindings, a sprite's shapes), running none of its hooks: a page first shown
    /// inside a busy frame (a round's reset) then finds them made.
    /// </summary>
    public void PrepareAhead(SceneObject target)
    {
        if (target.ActiveInHierarchy)
            return;
        MadeAhead(target);
    }

    /// <summary>Copies of <paramref name="original"/> made by <see cref="CopyAhead"/> and not placed yet.</summary>
    public int CopiesAheadOf(SceneObject original) => _copiesAhead.TryGetValue(original, out var kept) ? kept.Count : 0;

    private SceneObject TakeCopy(SceneObject original)
    {
        if (_kept.Count > 0 && TakeKept(original) is { } reused)
            return reused;
        if (_copiesAhead.Count == 0 || !_copiesAhead.TryGetValue(original, out var kept))
            return ObjectCloner.Clone(original);
        var copy = kept.Pop();
        if (kept.Count == 0)
            _copiesAhead.Remove(original);
        return copy;
    }

    private bool IsKept(SceneObject original) => _kept.Count > 0 && _kept.TryGetValue(original, out var kept) && kept.Count > 0;

    // One destroyed while kept (something still held it) is skipped.
    private SceneObject? TakeKept(SceneObject original)
    {
        if (!_kept.TryGetValue(original, out var kept))
            return null;
        while (kept.TryPop(out var o))
        {
            if (o.IsDestroyed)
                continue;
            // Where a new copy starts: the template's own place.
            var from = original.Transform;
            o.Transform.LocalPosition = from.LocalPosition;
            o.Transform.LocalRotation = from.LocalRotation;
            o.Transform.LocalScale = from.LocalScale;
            return o;
        }
        return null;
    }

    /// <summary>
    /// Makes room now for <see cref="DestroyForReuse"/> to keep a copy of <paramref name="original"/>: the
    /// first one kept, inside a busy frame (a round's reset), then adds nothing to the runtime's lists.
    /// </summary>
    public void MakeRoomToKeep(SceneObject original)
    {
        if (!_kept.ContainsKey(original))
            _kept[original] = new Stack<SceneObject>(1);
    }

    /// <summary>Objects <see cref="DestroyForReuse"/> keeps for the next copies of <paramref name="original"/>.</summary>
    public int KeptFor(SceneObject original) => _kept.TryGetValue(original, out var kept) ? kept.Count : 0;

    // The copy of a component of the copied object's root: copies hold its components in the same
    // order, less the removed ones.
    private static Component CopyOf(Component original, SceneObject copy)
    {
        if (original is Transform)
            return copy.Transform;
        var index = 0;
        foreach (var c in original.SceneObject.Components)
        {
            if (ReferenceEquals(c, original))
                break;
            if (c is not Transform && !c.IsDestroyed)
                index++;
        }
        foreach (var c in copy.Components)
            if (c is not Transform && index-- == 0)
                return c;
        throw new InvalidOperationException($"The copy of '{original.Name}' lacks its {original.GetType().Name}");
    }

    /// <summary>Puts a detached copy into a scene; its hooks run on <see cref="Activate"/>.</summary>
    private void Place(SceneObject copy, Transform? parent)
    {
        if (parent is not null)
        {
            parent.AddChildInternal(copy.Transform);
            copy.SetSceneRecursive(parent.SceneObject.Scene);
        }
        else
        {
            copy.SetSceneRecursive(Scenes.ActiveScene);
            Scenes.ActiveScene.AddRoot(copy);
        }
    }

    private void Activate(SceneObject copy)
    {
        // Copies made while a scene is built start with the rest of the scene.
        if (copy.IsInPlay && copy.ActiveInHierarchy && !Lifecycle.IsSuspended)
            Lifecycle.ActivateTree(copy);
    }

    public void Destroy(SceneObject? target, float delay = 0f)
    {
        // Destroying wins over keeping: whichever comes due first destroys it.
        if (target is not null)
            target.QueuedEnd = QueuedEnd.Destroy;
        QueueDestroy(target, delay);
    }

    /// <summary>
    /// As <see cref="Destroy(SceneObject?, float)"/>, but the copy is kept for the next <see cref="Instantiate(SceneObject, Vector3, Quaternion, Transform?)"/>
    /// of the template it was copied from, which then places it instead of a new copy. At the destroy's
    /// turn it leaves play as a destroyed object does: its disabled hooks run, and its bodies and
    /// fixtures leave the world and go to the spares in that same turn. Placed again it comes in as a
    /// new copy would: the last place among its siblings, new bodies and fixtures, new places in the run
    /// order, its renewed hooks where the created ones would run, its first frame. Its destroyed hooks
    /// never run; its own state is its renewed hooks' to reset. An object with no template, with a part
    /// switched off at that turn, or whose template has enough kept, is destroyed; so is one that
    /// <see cref="Destroy(SceneObject?, float)"/> was asked for too.
    /// </summary>
    public void DestroyForReuse(SceneObject target, float delay = 0f) => QueueEnd(target, QueuedEnd.Reuse, delay);

    /// <summary>
    /// As <see cref="Destroy(SceneObject?, float)"/>, but at the destroy's turn <paramref name="target"/> is
    /// renewed (see <see cref="Renew"/>) and left off where it is, for its owner to switch on again as a new
    /// copy: until then it plays on as a destroyed object does, and in that turn it runs its disabled hooks
    /// and its bodies and fixtures leave the world and go to the spares, as a destroyed object's do. Its
    /// destroyed hooks never run. A destroy asked before or after wins.
    /// </summary>
    public void RenewAtDestroyTurn(SceneObject target, float delay = 0f) => QueueEnd(target, QueuedEnd.Renew, delay);

    // A plain destroy asked before or after wins over keeping or renewing.
    private void QueueEnd(SceneObject target, QueuedEnd end, float delay)
    {
        if (target.IsDestroyed)
            return;
        if (target.QueuedEnd != QueuedEnd.Destroy)
            target.QueuedEnd = end;
        QueueDestroy(target, delay);
    }

    public void Destroy(Component? target, float delay = 0f)
    {
        if (target is Transform t)
        {
            Log.Error($"Can't destroy the transform of '{t.Name}'; destroy the object instead", t);
            return;
        }
        QueueDestroy(target, delay);
    }

    private void QueueDestroy(object? target, float delay)
    {
        switch (target)
        {
            case null:
            case SceneObject { IsDestroyed: true }:
            case Component { IsDestroyed: true }:
                return;
        }
        var due = Clock.Time + Math.Max(0f, delay);
        _destroyQueue.Add((target, due));
        _nextDestroyDue = Math.Min(_nextDestroyDue, due);
    }

    /// <summary>
    /// Takes <paramref name="target"/> out of play as destroying it would, and leaves it inactive, to come
    /// back in as a new object does once activated again: what it had in the physics world stays there
    /// until the end of the frame, as a destroyed object's would, and goes in this destroy's turn; back
    /// in play it takes new bodies and fixtures, the last place among its siblings, new places in the run
    /// order, its renewed hooks where a creation would run, and its first frame again. Its own state is the
    /// caller's to reset. Unlike a destroyed object, it runs none of this frame's remaining hooks.
    /// </summary>
    public void Renew(SceneObject target)
    {
        var physics = GetSystem<PhysicsSystem>();
        physics?.BeginRetire(renewal: true);
        try
        {
            target.SetActive(false);
        }
        finally
        {
            if (physics?.EndRetire() is { } presence)
                QueueDestroy(presence, 0f);
        }
        // Last among its siblings, where a new one is placed.
        target.Transform.SetAsLastSibling();
        Lifecycle.ForgetPlay(target);
    }

    /// <summary>
    /// Whether <see cref="Refit"/> can make <paramref name="target"/> a copy of <paramref name="template"/>:
    /// its root has the components of the template it was copied from (any the copy added after them
    /// aside), and that template's root has the new one's, but for a tail of the game's behaviours either may have.
    /// </summary>
    public static bool CanRefit(SceneObject target, SceneObject template) =>
        target.Origin is { } from && ObjectCloner.RootRefittable(from, template) && ObjectCloner.SameParts(target, from, extrasAfter: true);

    /// <summary>
    /// Makes <paramref name="target"/>, renewed (see <see cref="Renew"/>) and still off, a copy of
    /// <paramref name="template"/> in place of copying it anew: the parts that match keep their objects and
    /// take the template's data, the others are destroyed (or, kept whole, wait for a later refit) and the template's
    /// copied (or taken from those waiting) in their place. The
    /// root's behaviours only the old template has are destroyed at once (they must not come back in play
    /// with it), and the new one's are made in their place, to be created as a copy's are.
    /// Parts added after its template's own stay. The parts' other state is the caller's to reset, as after a renewal.
    /// </summary>
    public void Refit(SceneObject target, SceneObject template)
    {
        if (target.ActiveSelf || !CanRefit(target, template) || target.Origin is not { } from)
            throw new InvalidOperationException($"'{target.Name}' can't be refitted to '{template.Name}'");
        ObjectCloner.Refit(target, from, template, _refitDropped, _refitDroppedComponents, _takePartAhead ??= TakePartAhead, _refitSpares);
        // The oldest spares go first: refits that drop more than they take keep no more than a few.
        while (_refitSpares.Count > MaxRefitSpares)
        {
            _refitDropped.Add(_refitSpares[0].Part);
            _refitSpares.RemoveAt(0);
        }
        foreach (var part in _refitDropped)
            Destroy(part);
        _refitDropped.Clear();
        foreach (var component in _refitDroppedComponents)
            Lifecycle.DestroyComponentNow(component);
        _refitDroppedComponents.Clear();
    }

    /// <summary>
    /// Whether a refit to a template holding <paramref name="part"/> copies it anew rather than keeping the
    /// target's own: a copy made ahead of it (<see cref="CopyAhead"/>) is then taken in place of the copy.
    /// </summary>
    public static bool RefitCopies(SceneObject part) => !ObjectCloner.Keepable(part);

    /// <summary>
    /// The parts of <paramref name="template"/> a refit to it may copy anew (<see cref="RefitCopies"/>), at any
    /// depth: below a part it keeps, one it copies (a prop on a kept look) is copied anew too.
    /// </summary>
    public static void AddRefitCopies(SceneObject template, List<SceneObject> parts)
    {
        foreach (var child in template.Transform.Children)
        {
            if (RefitCopies(child.SceneObject))
                parts.Add(child.SceneObject);
            else
                AddRefitCopies(child.SceneObject, parts);
        }
    }

    private Func<SceneObject, SceneObject?>? _takePartAhead;

    // A part's copy made ahead, as a part: no origin of its own, as one copied with its tree has none.
    private SceneObject? TakePartAhead(SceneObject original)
    {
        if (_copiesAhead.Count == 0 || !_copiesAhead.TryGetValue(original, out var kept))
            return null;
        var copy = kept.Pop();
        if (kept.Count == 0)
            _copiesAhead.Remove(original);
        copy.Origin = null;
        return copy;
    }

    private readonly List<SceneObject> _refitDropped = [];

    // Parts a refit dropped that it could keep whole, off every scene: a later refit needing a part of
    // the same make takes one rather than copying the template's (the characters page's previews
    // dropped and copied weapon slots back and forth). Out of play since their refit, as its kept parts are.
    private readonly List<(SceneObject Part, SceneObject Fitted)> _refitSpares = [];
    private const int MaxRefitSpares = 8;

    /// <summary>Dropped parts a later refit may take (tests).</summary>
    internal int RefitSpares => _refitSpares.Count;
    private readonly List<Component> _refitDroppedComponents = [];

    /// <summary>Destroys at once, running the disabled and destroyed hooks now.</summary>
    public void DestroyImmediate(SceneObject target) => Lifecycle.DestroyObjectNow(target);

    private void RunDeferredDestroys()
    {
        // Destroys asked for by the disabled and destroyed hooks of a pass are due this frame too:
        // pass again until one destroys nothing.
        // Timed destroys wait in the queue; frames before the earliest is due leave it alone.
        if (_nextDestroyDue > Clock.Time + 1e-6)
            return;
        var destroyed = true;
        while (destroyed && _destroyQueue.Count > 0)
        {
            destroyed = false;
            _destroyBatch.AddRange(_destroyQueue);
            _destroyQueue.Clear();
            _nextDestroyDue = double.PositiveInfinity;
            foreach (var (target, due) in _destroyBatch)
            {
                if (due > Clock.Time + 1e-6)
                {
                    _destroyQueue.Add((target, due));
                    _nextDestroyDue = Math.Min(_nextDestroyDue, due);
                    continue;
                }
                destroyed = true;
                if (target is SceneObject o)
                {
                    if (o.QueuedEnd == QueuedEnd.Renew)
                        RenewNow(o);
                    else if (o.QueuedEnd != QueuedEnd.Reuse || !Keep(o))
                        Lifecycle.DestroyObjectNow(o);
                }
                else if (target is Component c)
                    Lifecycle.DestroyComponentNow(c);
                else if (target is IDeferredRelease r)
                    r.Release();
            }
            _destroyBatch.Clear();
        }
    }

    // At a destroy's turn: out of play as renewed, its presence in the physics world released now, where
    // the destroy would have taken it out, then out of its scene, waiting active for its next placing.
    private bool Keep(SceneObject o)
    {
        o.QueuedEnd = QueuedEnd.None;
        if (o.IsDestroyed || !o.IsInPlay || o.Origin is not { } origin || !AllActive(o))
            return false;
        if (!_kept.TryGetValue(origin, out var kept))
            _kept[origin] = kept = new Stack<SceneObject>();
        if (kept.Count >= KeptLimit)
            return false;
        LeavePlayAsDestroyed(o);
        o.DetachFromParentOrScene();
        // A kept one that play had put under another object (a hammer stuck to the ground) is no one's child now.
        o.Transform.DropParentInternal();
        o.SetSceneRecursive(null);
        o.SetActive(true);
        kept.Push(o);
        return true;
    }

    // At a destroy's turn: out of play as a destroyed object leaves it, kept where it is, off.
    private void RenewNow(SceneObject o)
    {
        o.QueuedEnd = QueuedEnd.None;
        if (o.IsDestroyed || !o.IsInPlay)
            return;
        LeavePlayAsDestroyed(o);
        o.Transform.SetAsLastSibling();
    }

    // Off, its presence in the physics world released now, where the destroy would take it out; its
    // receivers hear no end of what it touched, as a destroyed one's would not; back in play it comes as new.
    private void LeavePlayAsDestroyed(SceneObject o)
    {
        var physics = GetSystem<PhysicsSystem>();
        physics?.BeginRetire();
        try
        {
            o.SetActive(false);
        }
        finally
        {
            physics?.EndRetire()?.Release();
        }
        physics?.Contacts.ForgetReceiversIn(o);
        Lifecycle.ForgetPlay(o);
    }

    private static bool AllActive(SceneObject o)
    {
        if (!o.ActiveInHierarchy)
            return false;
        foreach (var child in o.Transform.Children)
            if (!child.SceneObject.ActiveSelf || !AllActive(child.SceneObject))
                return false;
        return true;
    }

    /// <summary>Components of a type in the loaded scenes, in scene and hierarchy order.</summary>
    public List<T> FindAll<T>(bool includeInactive = false) where T : class
    {
        var results = new List<T>();
        FindAll(results, includeInactive);
        return results;
    }

    /// <summary><see cref="FindAll{T}(bool)"/>'s finds in a list of the caller's (cleared first): looks made often keep one.</summary>
    public void FindAll<T>(List<T> results, bool includeInactive = false) where T : class
    {
        results.Clear();
        CollectLoaded(results, includeInactive);
        if (!includeInactive)
            results.RemoveAll(static c => c is Behaviour { Enabled: false });
    }

    // The loaded scenes in their search order (as SceneManager.Loaded), without its iterator.
    private void CollectLoaded<T>(List<T> results, bool includeInactive) where T : class
    {
        Collect(Scenes.ActiveScene, results, includeInactive);
        Collect(Scenes.Persistent, results, includeInactive);

        static void Collect(Scene scene, List<T> results, bool includeInactive)
        {
            foreach (var root in scene.Roots)
                if (!root.IsDestroyed)
                    root.GetComponentsInChildren(results, includeInactive);
        }
    }

    /// <summary>The first of <see cref="FindAll{T}"/>'s finds, looked for in a list kept for the next look.</summary>
    public T? FindFirst<T>(bool includeInactive = false) where T : class
    {
        var found = Found<T>.List ??= [];
        try
        {
            CollectLoaded(found, includeInactive);
            foreach (var c in found)
                if (includeInactive || c is not Behaviour { Enabled: false })
                    return c;
            return null;
        }
        finally
        {
            found.Clear();
        }
    }

    // Looks come often (the automatic player's at every menu it meets): one list a type and thread serves them.
    private static class Found<T>
    {
        [ThreadStatic] public static List<T>? List;
    }

    // ---- application ----

    public void Pause(bool paused) => Broadcast(c => c.OnAppPaused(paused));

    /// <summary>Asks the host to stop after this frame.</summary>
    public void RequestQuit() => QuitRequested = true;

    /// <summary>Bad content can't be played around: its one message is logged and the game stops after this frame.</summary>
    public void StopOnContentError(ContentException e)
    {
        if (ContentError is null)
        {
            ContentError = e;
            Log.Error(e.Message);
        }
        RequestQuit();
    }

    /// <summary>Quit hooks, systems' shutdown, the last commit of the store.</summary>
    public void Shutdown()
    {
        if (IsQuitting)
            return;
        IsQuitting = true;
        Broadcast(static c => c.OnAppQuitting());
        foreach (var s in _systems)
            s.Shutdown();
        Preferences.Save();
    }

    /// <summary>
    /// Shuts down, then destroys every loaded scene's objects, so their disabled and destroyed hooks let go
    /// of what outlives the runtime (handlers on static events). A runtime made again and again in one
    /// process (tests, tools) ends this way.
    /// </summary>
    public void Close()
    {
        _current = this;
        Shutdown();
        foreach (var scene in Scenes.Loaded.ToArray())
            foreach (var root in scene.Roots.ToArray())
                DestroyImmediate(root);
        foreach (var kept in _kept.Values)
            foreach (var o in kept)
                DestroyImmediate(o);
        _kept.Clear();
        _destroyQueue.Clear();
        _nextDestroyDue = double.PositiveInfinity;
        // Destroyed, every component should have let go of the static events it joined.
        foreach (var held in StaticHandlers.HeldBy(this))
            Log.Error($"A static event outlives its runtime: {held}");
    }

    private void Broadcast(Action<Component> hook)
    {
        foreach (var c in FindAll<Component>(includeInactive: true))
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
}

public sealed class RuntimeOptions
{
    public IPreferenceStore? Preferences { get; init; }
    public INativePlatform? Native { get; init; }
    public AssetDatabase? Assets { get; init; }
    public string? AssetsRoot { get; init; }
    public Vector2 ScreenSize { get; init; } = new(1280, 720);
    public string? PersistentDataPath { get; init; }
}
