namespace Korvane.Engine;

/// <summary>
/// The templates a build ahead refers to, loaded side by side on a few more worker threads while the
/// build goes on: it finds each built, or waits for the thread building it (see
/// <see cref="AssetDatabase.Load"/>), so each is still built once. Only templates the build itself
/// loads are taken, and all are done when it ends, so the cache ends as a build on one thread leaves it.
/// </summary>
internal sealed class SideLoads : IDisposable
{
    [ThreadStatic] private static SideLoads? t_current;

    // Beside the build's own thread; the game's thread and the file parses need cores too.
    private static readonly int Workers = Math.Clamp(Environment.ProcessorCount - 2, 0, 3);

    private readonly AssetDatabase _assets;
    // A stack: the references of the template begun last come first, as its build needs them soonest.
    private readonly List<string> _waiting = [];
    private readonly HashSet<string> _seen = new(StringComparer.Ordinal);
    private int _running;

    private SideLoads(AssetDatabase assets)
    {
        _assets = assets;
        t_current = this;
    }

    /// <summary>
    /// Starts loading the references of the build about to run on this thread beside it, for a build
    /// ahead on a worker; null elsewhere (a load on the game's thread keeps to that thread).
    /// </summary>
    public static SideLoads? Begin(AssetDatabase assets, YamlMapping root)
    {
        if (!WorkerBuild.OnThisThread || t_current is not null || Workers == 0)
            return null;
        var side = new SideLoads(assets);
        side.Add(root);
        return side;
    }

    /// <summary>The references of a template being built under a build's side loads join them.</summary>
    public static void Add(AssetDatabase assets, YamlMapping root)
    {
        if (t_current is { } side && side._assets == assets)
            side.Add(root);
    }

    private void Add(YamlMapping root)
    {
        var references = References(root);
        lock (_waiting)
        {
            var found = new List<(long Size, string Path)>();
            foreach (var path in references)
                if (_seen.Add(path) && _assets.ResolveContentFile(path) is { } file)
                    found.Add((new FileInfo(file).Length, path));
            // Largest last, so on top: a long build begun early is done before the build waits for it,
            // and the small ones left are what the build's own thread gets to first.
            found.Sort(static (a, b) => a.Size.CompareTo(b.Size));
            foreach (var (_, path) in found)
                _waiting.Add(path);
            for (; _running < Workers && _waiting.Count > 0; _running++)
                Task.Run(Work);
        }
    }

    private void Work()
    {
        t_current = this;
        try
        {
            WorkerBuild.Run(Drain);
        }
        finally
        {
            t_current = null;
        }
    }

    private bool Drain()
    {
        while (true)
        {
            string path;
            lock (_waiting)
            {
                if (_waiting.Count == 0)
                {
                    _running--;
                    Monitor.PulseAll(_waiting);
                    return true;
                }
                path = _waiting[^1];
                _waiting.RemoveAt(_waiting.Count - 1);
            }
            try
            {
                if (IsTemplateToLoad(path))
                    _assets.Load(path, typeof(SceneObject));
            }
#pragma warning disable CA1031 // The build loads the same template on its own thread and meets the same fault there, in its own context.
            catch (Exception)
#pragma warning restore CA1031
            {
            }
        }
    }

    // A template file (no type: at its root) not yet loaded nor being loaded, whose parse was started
    // ahead: anything else is left to the build.
    private bool IsTemplateToLoad(string path) =>
        !_assets.IsLoadedOrBuilding(path, typeof(SceneObject))
        && _assets.ResolveContentFile(path) is { } file
        && ContentYaml.Peek(file) is YamlMapping root
        && !root.ContainsKey("type");

    /// <summary>Waits for the loads begun; those not yet begun are dropped, as the build is done with them.</summary>
    public void Dispose()
    {
        t_current = null;
        lock (_waiting)
        {
            _waiting.Clear();
            while (_running > 0)
                Monitor.Wait(_waiting);
        }
    }

    // Templates and assets named in the file, in its order: a child's template:, the root's base:, {asset: ...}.
    private static List<string> References(YamlMapping root)
    {
        var found = new List<string>();
        foreach (var map in ContentYaml.MappingsOf(root))
        {
            if (map.Get("template") is YamlScalar template && !map.ContainsKey("type"))
                Note(found, template.Value);
            if (ReferenceEquals(map, root) && map.Get("base") is YamlScalar baseName)
                Note(found, baseName.Value);
            if (map.Children is [{ Key.Value: "asset", Value: YamlScalar asset }])
                Note(found, asset.Value);
        }
        return found;
    }

    private static void Note(List<string> found, string path)
    {
        if (path.Length is > 0 and < 200 && !path.Contains("..", StringComparison.Ordinal))
            found.Add(path);
    }
}
