namespace Korvane.Engine;

/// <summary>Reads one kind of asset from a file under the assets folder.</summary>
public interface IAssetLoader
{
    /// <summary>File extensions this loader reads (".yaml", ".xml" ...), tried in order.</summary>
    IReadOnlyList<string> Extensions { get; }

    bool CanLoad(Type type);

    /// <summary>Loads the file; bad data throws <see cref="ContentException"/> naming file, line, object and field.</summary>
    object Load(AssetDatabase assets, string file, string resourcePath, Type type);
}

/// <summary>
/// Content loaded by path. "Resources" paths are relative to assets/Resources; other asset paths are
/// tried there first and then relative to assets/. Loaded assets are cached by path and type. Loads
/// may come from worker threads (see <see cref="LoadAhead"/>) and run side by side: an asset asked
/// for while another thread builds it is waited for, so every thread gets the one instance, whole.
/// </summary>
public sealed class AssetDatabase
{
    private readonly Lock _gate = new();
    private readonly Lock _aheadGate = new();
    private Task _ahead = Task.CompletedTask;
    private readonly List<string> _aheadFaults = [];
    private volatile bool _hasAheadFaults;
    private readonly List<IAssetLoader> _loaders = [];
    private readonly Dictionary<(string, Type), object> _cache = [];
    // Assets let go by UnloadUnused: still handed back while anything else holds them (or while they
    // are kept), so a template keeps its identity (pools key on it) and is not parsed again.
    private readonly Dictionary<(string, Type), Released> _released = [];
    // Assets that UnloadUnused holds on to until they are released (see Keep).
    private readonly HashSet<(string, Type)> _kept = [];
    // The files each asset was built from, as they were then: a released asset whose files changed is read again.
    private readonly Dictionary<(string, Type), FileStamp[]> _sources = [];
    // Loads under way, and what each waiting thread (by id) waits for.
    private readonly Dictionary<(string, Type), Building> _building = [];
    private readonly Dictionary<int, Building> _waitingFor = [];
    // The files read by each load under way on this thread, innermost last.
    [ThreadStatic] private static List<(AssetDatabase Assets, List<FileStamp> Read)>? t_reading;
    // Lists for those files, kept by the thread: a large template's grew anew for each load.
    [ThreadStatic] private static Stack<List<FileStamp>>? t_spareReads;

    /// <summary>Lets go of this thread's kept lists of files read: a worker that built a large template once keeps no room for it.</summary>
    internal static void ReleaseThreadLists() => t_spareReads = null;
    private readonly List<AssetRequest> _pending = [];
    // Waiting preloads from _preloadHead on; those before _preloadsRead have had their parse started.
    private readonly List<(string Path, Type Type, int Frame)> _preloads = [];
    private int _preloadHead;
    private int _preloadsRead;

    /// <summary>Preloads built per frame: a world's dozens of templates spread over frames, not one.</summary>
    public const int PreloadsPerFrame = 2;

    /// <summary>
    /// Waiting preloads parsed ahead of their build: enough to keep the builds fed, few enough that a
    /// long queue does not hold every file's parse in memory at once.
    /// </summary>
    public const int PreloadsReadAhead = 8;

    public AssetDatabase(string root)
    {
        Root = Path.GetFullPath(root);
        _resourcesFolder = Folder(Path.Combine(Root, "Resources"));
        _rootFolder = Folder(Root);
        foreach (var loader in StandardLoaders.Create())
            _loaders.Add(loader);
    }

    public string Root { get; }

    // The folders files are looked for in, each ending in a separator.
    private readonly string _resourcesFolder;
    private readonly string _rootFolder;

    private static string Folder(string path) => Path.EndsInDirectorySeparator(path) ? path : path + Path.DirectorySeparatorChar;

    /// <summary>Whether synthesised clips start rendering as they load: set once a sound device will play them.</summary>
    public bool RendersSoundAhead { get; set; }
    public Runtime? Runtime { get; internal set; }
    public int CachedCount
    {
        get
        {
            lock (_gate)
                return _cache.Count;
        }
    }

    public void AddLoader(IAssetLoader loader) => _loaders.Insert(0, loader);

    /// <summary>The assets folder next to the program, or found by walking up from the working folder.</summary>
    public static string FindDefaultRoot()
    {
        foreach (var start in new[] { AppContext.BaseDirectory, Directory.GetCurrentDirectory() })
        {
            for (var dir = new DirectoryInfo(start); dir is not null; dir = dir.Parent)
            {
                var candidate = Path.Combine(dir.FullName, "assets");
                if (Directory.Exists(Path.Combine(candidate, "Resources")))
                    return candidate;
            }
        }
        return Path.Combine(AppContext.BaseDirectory, "assets");
    }

    public T Load<T>(string path) where T : class =>
        (T?)Load(path, typeof(T)) ?? throw new ContentException($"Asset '{path}' ({typeof(T).Name}) not found");

    /// <summary>Like Resources.Load: null when no file exists; bad data still throws.</summary>
    public T? TryLoad<T>(string path) where T : class => (T?)Load(path, typeof(T));

    public object? Load(string path, Type type)
    {
        path = Normalize(path);
        var key = (path, type);
        var thread = Environment.CurrentManagedThreadId;
        Building? mine = null;
        while (true)
        {
            Building? other;
            lock (_gate)
            {
                if (TryCached(key, out var found))
                    return found;
                // The same thread asking again is a template nested in itself, which its loader tells;
                // a wait that would close a circle of threads is content nested in itself too.
                if (!_building.TryGetValue(key, out other) || other.Thread == thread || WouldCircle(other, thread))
                {
                    if (other is null)
                        _building[key] = mine = new Building(thread);
                    break;
                }
                _waitingFor[thread] = other;
            }
            other.WaitDone();
            lock (_gate)
                _waitingFor.Remove(thread);
            // Built (in the cache now) or failed, in which case it is built here and meets its fault itself.
        }
        try
        {
            return Build(key);
        }
        finally
        {
            if (mine is not null)
            {
                lock (_gate)
                {
                    _building.Remove(key);
                    mine.Finished = true;
                }
                mine.SetDone();
            }
        }
    }

    private bool TryCached((string, Type) key, out object? asset)
    {
        if (_cache.TryGetValue(key, out asset))
        {
            NoteSources(key);
            return true;
        }
        if (_released.TryGetValue(key, out var released) && released.Target is { } held)
        {
            // Checked once per unload: after that it is in the cache again.
            if (Unchanged(key))
            {
                _cache[key] = held;
                NoteSources(key);
                asset = held;
                return true;
            }
            _released.Remove(key);
        }
        return false;
    }

    private bool WouldCircle(Building other, int thread)
    {
        // Each waiting thread waits for one load; the chain of owners ends where a thread is not waiting,
        // or waits for a load already over (it is about to wake).
        for (var hops = 0; hops <= _waitingFor.Count; hops++)
        {
            if (other.Thread == thread)
                return true;
            if (!_waitingFor.TryGetValue(other.Thread, out other!) || other.Finished)
                return false;
        }
        return true;
    }

    // Outside the gate: other assets load side by side; this one is asked for by this thread alone.
    private object? Build((string Path, Type Type) key)
    {
        var (path, type) = key;
        foreach (var loader in _loaders)
        {
            if (!loader.CanLoad(type))
                continue;
            var file = FindFile(path, loader.Extensions);
            if (file is null)
                continue;
            var reading = t_reading ??= [];
            var spares = t_spareReads ??= [];
            var read = spares.Count > 0 ? spares.Pop() : [];
            read.Add(FileStamp.Of(file));
            reading.Add((this, read));
            object asset;
            try
            {
                asset = loader.Load(this, file, path, type);
            }
            catch
            {
                read.Clear();
                spares.Push(read);
                throw;
            }
            finally
            {
                reading.RemoveAt(reading.Count - 1);
            }
            if (asset is Asset a)
            {
                a.Path = path;
                if (string.IsNullOrEmpty(a.Name))
                    a.Name = System.IO.Path.GetFileName(path);
            }
            lock (_gate)
            {
                _cache[key] = asset;
                // Its record for the unloads is made with it: the unload after a round then makes nothing.
                if (_released.TryGetValue(key, out var record))
                    record.Weak.SetTarget(asset);
                else
                    _released[key] = new Released(asset);
                _sources[key] = [.. read];
                NoteSources(key);
            }
            read.Clear();
            spares.Push(read);
            return asset;
        }
        return null;
    }

    /// <summary>A load under way, by the thread building it: others asking for the asset wait for it.</summary>
    private sealed class Building(int thread)
    {
        public readonly int Thread = thread;
        private bool _done;

        // Set under the database's gate, as the load leaves the loads under way.
        public bool Finished;

        public void WaitDone()
        {
            lock (this)
                while (!_done)
                    Monitor.Wait(this);
        }

        public void SetDone()
        {
            lock (this)
            {
                _done = true;
                Monitor.PulseAll(this);
            }
        }
    }

    // The asset's files count as read by every load under way that asked for it (on this thread).
    private void NoteSources((string, Type) key)
    {
        if (t_reading is not { Count: > 0 } reading || reading[^1].Assets != this || !_sources.TryGetValue(key, out var files))
            return;
        var read = reading[^1].Read;
        foreach (var file in files)
            if (!Holds(read, file))
                read.Add(file);
    }

    // A scan of our own: the list's search goes through the default comparer of a struct of ours, code no
    // precompiled image holds, and a large template's build runs it tens of thousands of times.
    private static bool Holds(List<FileStamp> files, FileStamp file)
    {
        foreach (var held in System.Runtime.InteropServices.CollectionsMarshal.AsSpan(files))
            if (held.Written == file.Written && string.Equals(held.File, file.File, StringComparison.Ordinal))
                return true;
        return false;
    }

    private bool Unchanged((string, Type) key)
    {
        if (!_sources.TryGetValue(key, out var files))
            return true;
        foreach (var file in files)
            if (!file.IsCurrent())
                return false;
        return true;
    }

    /// <summary>
    /// Holds on to the asset (loaded now or later) through <see cref="UnloadUnused"/>, until
    /// <see cref="Release"/>: for content that is certain to be needed again, such as the level's
    /// blocks, so it is neither read nor built twice.
    /// </summary>
    public void Keep(string path, Type type)
    {
        path = Normalize(path);
        lock (_gate)
            _kept.Add((path, type));
    }

    /// <summary>Ends <see cref="Keep"/>: the asset is let go by the next unload like any other.</summary>
    public void Release(string path, Type type)
    {
        path = Normalize(path);
        lock (_gate)
        {
            if (_kept.Remove((path, type)) && _released.TryGetValue((path, type), out var released))
                released.Strong = null;
        }
    }

    /// <summary>Loads on a later frame; the request reports when done.</summary>
    public AssetRequest LoadAsync<T>(string path) where T : class => LoadAsync(path, typeof(T));

    public AssetRequest LoadAsync(string path, Type type) => LoadAsync(path, type, again: null);

    /// <summary>
    /// As <see cref="LoadAsync(string, Type)"/>, started over in <paramref name="again"/> when that one is done
    /// and nobody listens to it (its holder alone reads it): a load asked every few seconds makes no request.
    /// </summary>
    public AssetRequest LoadAsync(string path, Type type, AssetRequest? again)
    {
        var frame = Runtime?.Clock.FrameCount ?? 0;
        var request = again is { IsDone: true, HasListeners: false } ? again.Restart(path, type, frame) : new AssetRequest(path, type, frame);
        _pending.Add(request);
        Prefetch(path, type);
        return request;
    }

    /// <summary>
    /// Puts the asset in the cache over the coming frames: its file is parsed on a worker thread now
    /// and the asset built on a later frame, a few per frame, so a later load finds it ready.
    /// </summary>
    public void Preload(string path, Type type)
    {
        if (IsCached(Normalize(path), type))
            return;
        _preloads.Add((path, type, Runtime?.Clock.FrameCount ?? 0));
        ReadPreloadsAhead();
    }

    public int PendingPreloads => _preloads.Count - _preloadHead;

    private void ReadPreloadsAhead()
    {
        for (; _preloadsRead < _preloads.Count && _preloadsRead < _preloadHead + PreloadsReadAhead; _preloadsRead++)
            Prefetch(_preloads[_preloadsRead].Path, _preloads[_preloadsRead].Type);
    }

    /// <summary>
    /// Loads the asset on a worker thread into the cache, after any loaded ahead before it, so a
    /// later load finds it built. Bad data is told by that later load, which reads the file again.
    /// </summary>
    public void LoadAhead(string path, Type type)
    {
        Prefetch(path, type);
        lock (_aheadGate)
            _ahead = _ahead.ContinueWith(_ => TryLoadAhead(path, type), CancellationToken.None, TaskContinuationOptions.None, TaskScheduler.Default);
    }

    /// <summary>True while assets asked for with <see cref="LoadAhead"/> are still loading.</summary>
    public bool IsLoadingAhead
    {
        get
        {
            lock (_aheadGate)
                return !_ahead.IsCompleted;
        }
    }

    private void ReportAheadFaults()
    {
        lock (_aheadGate)
        {
            foreach (var fault in _aheadFaults)
                Log.Error(fault);
            _aheadFaults.Clear();
            _hasAheadFaults = false;
        }
    }

    private void TryLoadAhead(string path, Type type)
    {
        try
        {
            WorkerBuild.Run(() => Load(path, type));
        }
        catch (ContentException)
        {
            // Not cached: the load that needs it meets the fault again and reports it.
        }
        catch (Exception e)
        {
            // A fault of the build itself (a component that drew random numbers as it was made): the
            // load on the game's thread would hide it, so it is told there at the next frame.
            lock (_aheadGate)
                _aheadFaults.Add($"Loading '{path}' ahead failed: {e.Message}");
            _hasAheadFaults = true;
        }
    }

    // The parse of a content file may start at once, on a worker thread; the build stays on this one.
    private void Prefetch(string path, Type type)
    {
        path = Normalize(path);
        if (IsCached(path, type))
            return;
        foreach (var loader in _loaders)
        {
            if (!loader.CanLoad(type))
                continue;
            var file = FindFile(path, loader.Extensions);
            if (file is null)
                continue;
            if (file.EndsWith(".yaml", StringComparison.OrdinalIgnoreCase))
                ContentYaml.Prefetch(file, ResolveContentFile);
            return;
        }
    }

    /// <summary>
    /// Starts parsing a content file (and the files it refers to) on worker threads, for a load to
    /// come: nothing is built, so it needs no runtime and may run before one exists.
    /// </summary>
    public void ReadAhead(string path)
    {
        if (ResolveContentFile(path) is { } file)
            ContentYaml.Prefetch(file, ResolveContentFile);
    }

    /// <summary>Whether the asset is built and would be handed back without reading its file.</summary>
    public bool IsLoaded(string path, Type type) => IsCached(Normalize(path), type);

    /// <summary>The loaded assets of a type, as they stand now.</summary>
    public List<T> LoadedOf<T>() where T : class
    {
        lock (_gate)
            return [.. _cache.Values.OfType<T>()];
    }

    private bool IsCached(string path, Type type)
    {
        lock (_gate)
            return _cache.ContainsKey((path, type)) || (_released.TryGetValue((path, type), out var released) && released.Target is not null);
    }

    internal void ProcessPending()
    {
        if (_hasAheadFaults)
            ReportAheadFaults();
        var frame = Runtime?.Clock.FrameCount ?? int.MaxValue;
        for (var i = 0; i < _pending.Count; i++)
        {
            var request = _pending[i];
            if (frame <= request.StartFrame)
                continue;
            _pending.RemoveAt(i--);
            object? asset = null;
            try
            {
                asset = Load(request.Path, request.Type);
            }
            catch (ContentException e)
            {
                // Bad content stops the game, as it would at any other load.
                if (Runtime is { } runtime)
                    runtime.StopOnContentError(e);
                else
                    Log.Error(e.Message);
            }
            request.Complete(asset);
        }
        // By count, not time: a seeded run builds them on the same frames every time. Not on the frame
        // that asked: its parses have had no time yet, and the build would wait for them.
        for (var built = 0; built < PreloadsPerFrame && _preloadHead < _preloads.Count && _preloads[_preloadHead].Frame < frame; built++)
        {
            var (path, type, _) = _preloads[_preloadHead++];
            if (_preloadHead == _preloads.Count)
            {
                _preloads.Clear();
                _preloadHead = _preloadsRead = 0;
            }
            else
            {
                ReadPreloadsAhead();
            }
            try
            {
                Load(path, type);
            }
            catch (ContentException e)
            {
                if (Runtime is { } runtime)
                    runtime.StopOnContentError(e);
                else
                    Log.Error(e.Message);
            }
        }
    }

    /// <summary>
    /// Lets go of cached assets: one that nothing else references (and that is not kept) is read again
    /// on its next load, one still referenced is handed back as it is, unless a file it was built from
    /// has changed since.
    /// </summary>
    public void UnloadUnused()
    {
        lock (_gate)
            ReleaseCache();
    }

    private void ReleaseCache()
    {
        foreach (var (key, asset) in _cache)
        {
            if (!_released.TryGetValue(key, out var released))
                _released[key] = released = new Released(asset);
            else
                released.Weak.SetTarget(asset);
            released.Strong = _kept.Contains(key) ? asset : null;
        }
        _cache.Clear();
    }

    private sealed class Released(object asset)
    {
        public readonly WeakReference<object> Weak = new(asset);
        public object? Strong;

        public object? Target => Strong ?? (Weak.TryGetTarget(out var held) ? held : null);
    }

    private readonly record struct FileStamp(string File, DateTime Written)
    {
        // No FileInfo: this runs on loads after every round reset, which should allocate nothing.
        public static FileStamp Of(string file) => new(file, System.IO.File.GetLastWriteTimeUtc(file));

        public bool IsCurrent() => Of(File) == this;
    }

    // Asked several times for every asset a load reads: one string made for each file tried.
    public string? FindFile(string path, IReadOnlyList<string> extensions) =>
        FindFileIn(_resourcesFolder, path, extensions) ?? FindFileIn(_rootFolder, path, extensions);

    private static string? FindFileIn(string folder, string path, IReadOnlyList<string> extensions)
    {
        for (var i = 0; i < extensions.Count; i++)
        {
            var file = System.IO.Path.IsPathRooted(path) ? System.IO.Path.Combine(folder, path + extensions[i]) : string.Concat(folder, path, extensions[i]);
            if (File.Exists(file))
                return file;
        }
        return null;
    }

    /// <summary>Resource paths of every file with the extension under a folder of the assets.</summary>
    public IEnumerable<string> List(string folder, string extension)
    {
        var dir = System.IO.Path.Combine(Root, folder);
        if (!Directory.Exists(dir))
            yield break;
        foreach (var file in Directory.EnumerateFiles(dir, "*" + extension, SearchOption.AllDirectories).Order(StringComparer.Ordinal))
        {
            var rel = System.IO.Path.GetRelativePath(System.IO.Path.Combine(Root, "Resources"), file);
            if (rel.StartsWith("..", StringComparison.Ordinal))
                rel = System.IO.Path.GetRelativePath(Root, file);
            yield return Normalize(rel[..^extension.Length]);
        }
    }

    private static readonly string[] ContentExtensions = [".yaml"];

    /// <summary>The content file a reference in content names, or null (safe on any thread).</summary>
    private static readonly string[] TemplateExtensions = [".yaml"];

    /// <summary>The file under the resources a template of that path would be read from, if any.</summary>
    internal string? FindTemplateFile(string path) => FindFileIn(_resourcesFolder, Normalize(path), TemplateExtensions);

    internal string? ResolveContentFile(string reference) => FindFile(Normalize(reference), ContentExtensions);

    private static string Normalize(string path) => path.Replace('\\', '/').Trim('/');
}

public sealed class AssetRequest
{
    internal AssetRequest(string path, Type type, int startFrame)
    {
        Path = path;
        Type = type;
        StartFrame = startFrame;
    }

    public string Path { get; private set; }
    public Type Type { get; private set; }
    internal int StartFrame { get; private set; }
    public bool IsDone { get; private set; }
    public object? Asset { get; private set; }
    public event Action<AssetRequest>? Completed;

    internal bool HasListeners => Completed is not null;

    internal AssetRequest Restart(string path, Type type, int startFrame)
    {
        Path = path;
        Type = type;
        StartFrame = startFrame;
        IsDone = false;
        Asset = null;
        return this;
    }

    internal void Complete(object? asset)
    {
        Asset = asset;
        IsDone = true;
        Completed?.Invoke(this);
    }
}

/// <summary>Bad content: the message names the file, the line, the object and the field.</summary>
public class ContentException(string message, Exception? inner = null) : Exception(message, inner);

/// <summary>
/// An asset asked for in a way it can't be given (the wrong kind, a template that contains itself):
/// the fault is the asking file's, so a reference reports <see cref="Detail"/> at its own line.
/// </summary>
public sealed class ContentReferenceException(string file, string detail) : ContentException($"{file}: {detail}")
{
    public string Detail { get; } = detail;
}
