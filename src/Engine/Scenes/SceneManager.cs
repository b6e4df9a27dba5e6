using System.Diagnostics;

namespace Korvane.Engine;

/// <summary>Fills a freshly made scene with its root objects (from content or from code).</summary>
public interface ISceneSource
{
    bool HasScene(string name);
    void Populate(string name, Scene scene);

    /// <summary>
    /// Lets the source read ahead what the scene will need (on other threads); with
    /// <paramref name="build"/>, build its objects there too. <paramref name="waited"/>: a frame waits
    /// for the build, which may then take more workers (beside frames that go on, it keeps to one).
    /// </summary>
    void Prefetch(string name, bool build, bool waited)
    {
    }

    /// <summary>False while what <see cref="Prefetch"/> began for the scene is still under way.</summary>
    bool IsReady(string name) => true;
}

/// <summary>
/// Loaded scenes. Loading replaces the active scene; objects kept across loads live in a scene of
/// their own that is never unloaded.
/// </summary>
public sealed class SceneManager
{
    public const string PersistentSceneName = "KeptAcrossLoads";

    private readonly Runtime _runtime;
    private readonly List<ISceneSource> _sources = [];
    private readonly Dictionary<string, Action<Scene>> _codeScenes = [];
    private readonly List<SceneLoadOperation> _pending = [];

    // A scene built ahead coming in over frames: its roots activated a slice a frame, then its first-frame hooks.
    private SceneLoadOperation? _arriving;
    private bool _arrivalBegun;
    private Scene? _arrivingScene;
    private SceneObject[] _arrivingRoots = [];
    private int _nextRoot;
    // What activating the coming scene's objects has cost so far: a root is judged by its size.
    private long _activationTicks;
    private int _activatedObjects;

    // A sliced load (see SlicesLoads): how far its frame has got.
    private SlicedStage _sliced;
    private SceneLoadOperation? _slicedLoad;
    // Work started on workers with a scene's build (see StartAlongside), by scene.
    private readonly Dictionary<string, Action> _alongside = [];

    private enum SlicedStage { None, Building, Activating, FirstFrames, Collecting, Finishing }

    internal SceneManager(Runtime runtime)
    {
        _runtime = runtime;
        Persistent = new Scene(PersistentSceneName, runtime);
        ActiveScene = new Scene("Untitled", runtime);
    }

    public Scene ActiveScene { get; private set; }
    public Scene Persistent { get; }

    /// <summary>
    /// Off (the default), a load asked for on one frame is done on the next, built there, so a seeded
    /// headless run repeats frame for frame. On (a window), a prefetched scene is built on worker
    /// threads, and its load is done on the first frame after they and the assets loading ahead have
    /// finished: no frame waits for them, and the scene comes in over frames of a bounded time.
    /// </summary>
    public bool BuildsAhead { get; set; }

    /// <summary>
    /// With <see cref="BuildsAhead"/> off, a load is still done on the frame after it was asked for,
    /// but that frame is spread over steps of a bounded time (a headless run's scene switch): the
    /// scene is built on worker threads while the steps wait, its created hooks run root by root,
    /// then its first-frame hooks, then the rest of the frame. The hooks run in the order of one long
    /// frame, and the steps between run nothing else, not even the clock, so a seeded run repeats.
    /// </summary>
    public bool SlicesLoads { get; set; }

    /// <summary>True while a sliced load's frame is under way (see <see cref="SlicesLoads"/>).</summary>
    public bool IsSlicing => _sliced != SlicedStage.None;

    /// <summary>True while a scene built ahead comes in over frames (see <see cref="BuildsAhead"/>).</summary>
    public bool IsArriving => _arriving is not null;

    /// <summary>Raised after a scene has been loaded and its objects have run their created hooks.</summary>
    public event Action<Scene>? SceneLoaded;

    private void Arrived(Scene scene)
    {
        foreach (var system in _runtime.Systems)
            system.SceneArrived(scene);
        SceneLoaded?.Invoke(scene);
    }

    public void AddSource(ISceneSource source) => _sources.Add(source);

    /// <summary>Registers a scene built by code (tests, tools).</summary>
    public void Register(string name, Action<Scene> build) => _codeScenes[name] = build;

    public bool Exists(string name) => _codeScenes.ContainsKey(name) || _sources.Any(s => s.HasScene(name));

    /// <summary>Every loaded scene in search order: the active scene, then the kept objects.</summary>
    public IEnumerable<Scene> Loaded
    {
        get
        {
            yield return ActiveScene;
            yield return Persistent;
        }
    }

    public void KeepAcrossLoads(SceneObject target)
    {
        var root = target.Transform.Root.SceneObject;
        if (root.Scene == Persistent || root.Scene is null)
            return;
        root.MoveToScene(Persistent);
    }

    /// <summary>Time a frame gives a scene built ahead to come in; what is left waits for the next frame.</summary>
    public static readonly TimeSpan SliceTime = TimeSpan.FromMilliseconds(20);

    // What a 1 ms sleep takes at most on a quiet machine.
    private static readonly TimeSpan SleepRoom = TimeSpan.FromMilliseconds(1.5);

    public void Load(string name)
    {
        var scene = Replace(name);
        _runtime.Lifecycle.ActivateScene(scene);
        Arrived(scene);
    }

    private Scene Replace(string name)
    {
        var build = Resolve(name);
        var scene = ReplaceActive(name);
        // The whole scene exists before any hook runs; then it activates in scene order.
        using (_runtime.Lifecycle.Suspend())
            build(scene);
        return scene;
    }

    private Scene ReplaceActive(string name)
    {
        var old = ActiveScene;
        old.IsLoaded = false;
        foreach (var root in old.Roots.ToArray())
            _runtime.Destroy(root);
        var scene = new Scene(name, _runtime);
        ActiveScene = scene;
        return scene;
    }

    private void BeginSliced(SceneLoadOperation op)
    {
        Resolve(op.SceneName);
        ReplaceActive(op.SceneName);
        // What came before (the launcher, the scene's parse) is collected now, while the heap is
        // small: the build's first collection then moves only the new scene, not both at once.
        GC.Collect();
        foreach (var source in _sources)
        {
            if (!source.HasScene(op.SceneName))
                continue;
            source.Prefetch(op.SceneName, build: true, waited: true);
            break;
        }
        if (_alongside.Remove(op.SceneName, out var start))
            start();
        _slicedLoad = op;
        _sliced = SlicedStage.Building;
    }

    /// <summary>
    /// A step of a sliced load's frame (see <see cref="SlicesLoads"/>, <see cref="IsSlicing"/>): false
    /// when the step is spent and the frame goes on at the next, true when the rest of the frame
    /// (after the assets' pending loads and the first-frame hooks) is to run now.
    /// </summary>
    internal bool ContinueSliced()
    {
        var op = _slicedLoad!;
        var deadline = Stopwatch.GetTimestamp() + (long)(SliceTime.TotalSeconds * Stopwatch.Frequency);
        var scene = ActiveScene;
        if (_sliced == SlicedStage.Building)
        {
            // The workers have the step: it waits for them, up to its time. A build done while it waited
            // is taken in at the next step: taking it in (~8 ms) after most of a step's wait made it the longest.
            if (!IsReady(op.SceneName))
            {
                // A sleep outlasts its millisecond: the step ends before one would pass the slice's end.
                var lastSleep = deadline - (long)(SleepRoom.TotalSeconds * Stopwatch.Frequency);
                while (!IsReady(op.SceneName))
                {
                    if (Stopwatch.GetTimestamp() >= lastSleep)
                        return false;
                    Thread.Sleep(1);
                }
                return false;
            }
            using (_runtime.Lifecycle.Suspend())
                Resolve(op.SceneName)(scene);
            // Transforms built on a worker counted their changes there.
            Transform.NoteChange();
            BeginArrivingRoots(scene);
            _sliced = SlicedStage.Activating;
        }
        if (_sliced == SlicedStage.Activating)
        {
            var activated = false;
            while (_nextRoot < _arrivingRoots.Length)
            {
                if (Stopwatch.GetTimestamp() >= deadline || (activated && !Fits(_arrivingRoots[_nextRoot], deadline)))
                    return false;
                activated |= ActivateNextRoot();
            }
            _arrivingRoots = [];
            Arrived(scene);
            op.Complete();
            // Other loads due on the same frame follow at once, as they would in one long frame.
            for (var i = 0; i < _pending.Count; i++)
            {
                var next = _pending[i];
                if (_runtime.Clock.FrameCount <= next.StartFrame)
                    continue;
                _pending.RemoveAt(i--);
                Load(next.SceneName);
                next.Complete();
            }
            _runtime.Assets.ProcessPending();
            _sliced = SlicedStage.FirstFrames;
            // The first-frame hooks start a step of their own after one that ran created hooks: one of
            // them (the game's start, placing the hero and the first block) takes most of a step itself.
            if (activated)
                return false;
        }
        if (_sliced == SlicedStage.FirstFrames)
        {
            if (_runtime.Lifecycle.RunFirstFramesUntil(deadline))
                return false;
            _sliced = SlicedStage.Collecting;
            return false;
        }
        // The build's garbage (the parse, its working copies) in a step of its own: the collector's
        // budget is larger than all that play allocates after it, so uncollected it would stay
        // resident for the whole run, and play would touch fresh pages beyond it.
        if (_sliced == SlicedStage.Collecting)
        {
            GC.Collect();
            _sliced = SlicedStage.Finishing;
            return false;
        }
        // The rest of the frame has a step of its own too: with the collection it could pass the slice twice over.
        _sliced = SlicedStage.None;
        _slicedLoad = null;
        return true;
    }

    private void BeginArrivingRoots(Scene scene)
    {
        _arrivingRoots = [.. scene.Roots];
        _nextRoot = 0;
        _activationTicks = 0;
        _activatedObjects = 0;
    }

    /// <summary>Runs the next root's created hooks; true when it had any to run.</summary>
    private bool ActivateNextRoot()
    {
        var root = _arrivingRoots[_nextRoot++];
        if (!root.ActiveSelf)
            return false;
        var started = Stopwatch.GetTimestamp();
        _runtime.Lifecycle.ActivateTree(root);
        _activationTicks += Stopwatch.GetTimestamp() - started;
        _activatedObjects += CountTree(root);
        return true;
    }

    /// <summary>
    /// Whether the root's created hooks are likely done by the deadline, at what each object has cost
    /// so far: one that is not waits for the next slice, which it starts, so no slice runs a large
    /// root after others have spent most of it.
    /// </summary>
    private bool Fits(SceneObject root, long deadline)
    {
        if (!root.ActiveSelf || _activatedObjects == 0)
            return true;
        var expected = _activationTicks * CountTree(root) / _activatedObjects;
        return Stopwatch.GetTimestamp() + expected <= deadline;
    }

    private static int CountTree(SceneObject o)
    {
        var count = 1;
        foreach (var child in o.Transform.Children)
            count += CountTree(child.SceneObject);
        return count;
    }

    /// <summary>Reads and builds the scene ahead on worker threads, so a later load only activates it.</summary>
    public void Prefetch(string name)
    {
        foreach (var source in _sources)
        {
            if (!source.HasScene(name))
                continue;
            source.Prefetch(name, BuildsAhead, waited: false);
            return;
        }
    }

    /// <summary>
    /// Work for worker threads that the scene's objects will need, such as data their hooks read:
    /// started now where scenes are built ahead, with the build of a sliced load, and otherwise
    /// never (the hooks load what they need themselves).
    /// </summary>
    public void StartAlongside(string name, Action start)
    {
        if (BuildsAhead)
            start();
        else if (SlicesLoads)
            _alongside[name] = start;
    }

    /// <summary>Loads on a later frame; the operation reports when it is done.</summary>
    public SceneLoadOperation LoadAsync(string name)
    {
        Prefetch(name);
        Resolve(name);
        var op = new SceneLoadOperation(name, _runtime.Clock.FrameCount);
        _pending.Add(op);
        return op;
    }

    /// <summary>Does the loads that are due; true when a scene built ahead has begun to come in, which ends the frame.</summary>
    internal bool ProcessPending()
    {
        for (var i = 0; i < _pending.Count; i++)
        {
            var op = _pending[i];
            if (_runtime.Clock.FrameCount <= op.StartFrame)
                continue;
            if (!BuildsAhead)
            {
                _pending.RemoveAt(i--);
                if (SlicesLoads)
                {
                    BeginSliced(op);
                    return true;
                }
                Load(op.SceneName);
                op.Complete();
                continue;
            }
            if (_arriving is not null || !IsReady(op.SceneName))
                continue;
            _pending.RemoveAt(i);
            _arriving = op;
            // What the workers built is collected in a frame of its own, before it comes in: the
            // first collection after it would otherwise move it all inside a frame of play or of its
            // arrival, making that frame twice as long. The next frame begins the arrival.
            GC.Collect(1);
            return true;
        }
        return false;
    }

    /// <summary>
    /// A slice of a scene built ahead coming in: created hooks root by root in scene order, then the
    /// first-frame hooks, as one long frame would run them; nothing else of the game runs between the
    /// slices. False when no scene is coming in; else the slice took this frame, and the frame after
    /// the last slice is the scene's first.
    /// </summary>
    internal bool ContinueArriving()
    {
        if (_arriving is not { } op)
            return false;
        var deadline = Stopwatch.GetTimestamp() + (long)(SliceTime.TotalSeconds * Stopwatch.Frequency);
        if (!_arrivalBegun)
        {
            _arrivalBegun = true;
            _arrivingScene = Replace(op.SceneName);
            BeginArrivingRoots(_arrivingScene);
        }
        var activated = false;
        while (_nextRoot < _arrivingRoots.Length)
        {
            if (activated && !Fits(_arrivingRoots[_nextRoot], deadline))
                return true;
            activated |= ActivateNextRoot();
            if (Stopwatch.GetTimestamp() >= deadline)
                return true;
        }
        if (_arrivingScene is { } scene)
        {
            _arrivingScene = null;
            _arrivingRoots = [];
            Arrived(scene);
            op.Complete();
            // What is told of the load (the window's fonts) may have spent the slice: the first-frame hooks wait for the next.
            if (Stopwatch.GetTimestamp() >= deadline)
                return true;
        }
        if (_runtime.Lifecycle.RunFirstFramesUntil(deadline))
            return true;
        _arriving = null;
        _arrivalBegun = false;
        return true;
    }

    /// <summary>False while a scene asked for ahead is still being read or built on worker threads.</summary>
    public bool IsReady(string name)
    {
        if (_codeScenes.ContainsKey(name))
            return true;
        if (_runtime.Assets.IsLoadingAhead)
            return false;
        foreach (var source in _sources)
            if (source.HasScene(name))
                return source.IsReady(name);
        return true;
    }

    public SceneObject? FindObject(string name)
    {
        foreach (var scene in Loaded)
            foreach (var root in scene.Roots)
                if (FindActive(root, name) is { } found)
                    return found;
        return null;
    }

    private static SceneObject? FindActive(SceneObject o, string name)
    {
        if (!o.ActiveSelf || o.IsDestroyed)
            return null;
        if (o.Name == name)
            return o;
        foreach (var child in o.Transform.Children)
            if (FindActive(child.SceneObject, name) is { } found)
                return found;
        return null;
    }

    private Action<Scene> Resolve(string name)
    {
        if (_codeScenes.TryGetValue(name, out var build))
            return build;
        foreach (var source in _sources)
            if (source.HasScene(name))
                return scene => source.Populate(name, scene);
        throw new InvalidOperationException($"Scene '{name}' does not exist");
    }
}

public sealed class SceneLoadOperation
{
    internal SceneLoadOperation(string sceneName, int startFrame)
    {
        SceneName = sceneName;
        StartFrame = startFrame;
    }

    public string SceneName { get; }
    internal int StartFrame { get; }
    public bool IsDone { get; private set; }
    public float Progress => IsDone ? 1f : 0f;
    public event Action<SceneLoadOperation>? Completed;

    internal void Complete()
    {
        IsDone = true;
        Completed?.Invoke(this);
    }
}
