using System.Collections.Concurrent;

namespace Korvane.Engine;

/// <summary>
/// A scene whose build a frame waits for (a headless switch) loads the templates its objects name (and
/// those they name in turn) on a few more workers beside it: one thread made them one after another,
/// the interface's pages and windows alone for more than half of the build. Each is loaded as the
/// build loads it, into the database's cache, where the build takes it (or waits for the worker making
/// it), so the scene comes out the same. A template that fails is left to the build, which meets the
/// fault and tells it.
/// </summary>
internal sealed class TemplatesAhead
{
    private static readonly int Lanes = Math.Clamp(Environment.ProcessorCount - 1, 1, 4);

    // The build this thread's loads belong to: the scene's own, or one a lane runs for it.
    [ThreadStatic] private static TemplatesAhead? t_current;

    private readonly AssetDatabase _assets;
    private readonly ConcurrentQueue<(string Name, bool IsAsset)> _waiting = new();
    private readonly ConcurrentDictionary<string, byte> _named = new(StringComparer.Ordinal);
    private int _running;

    private TemplatesAhead(AssetDatabase assets) => _assets = assets;

    /// <summary>Runs a scene's build (on a worker) with the templates it names loaded beside it.</summary>
    public static T Run<T>(AssetDatabase assets, Func<T> build)
    {
        var previous = t_current;
        t_current = new TemplatesAhead(assets);
        try
        {
            return build();
        }
        finally
        {
            t_current = previous;
        }
    }

    /// <summary>A file just read by a load of that build: the templates its objects name go to the lanes.</summary>
    public static void Note(YamlMapping root, bool isScene)
    {
        if (t_current is not { } ahead)
            return;
        if (isScene)
        {
            foreach (var (key, value) in root.Children)
                if (key.Value == "objects")
                    ahead.NoteObjects(value);
        }
        else
        {
            ahead.NoteTemplate(root.Get("base"));
            ahead.NoteAssets(root.Get("components"));
            ahead.NoteObjects(root.Get("children"));
        }
        ahead.Wake();
    }

    // As the builder reads them: an object's template, its components' assets, then its children.
    private void NoteObjects(YamlValue? list)
    {
        if (list is not YamlList objects)
            return;
        foreach (var entry in objects.Children)
        {
            if (entry is not YamlMapping map)
                continue;
            NoteTemplate(map.Get("template"));
            NoteAssets(map.Get("components"));
            NoteObjects(map.Get("children"));
        }
    }

    private void NoteTemplate(YamlValue? path)
    {
        if (path is YamlScalar { Value: { Length: > 0 } name })
            Queue(name, isAsset: false);
    }

    // Every {asset: ...} in a component's data: those that are templates are known only once their file is read.
    private void NoteAssets(YamlValue? value)
    {
        switch (value)
        {
            case YamlMapping map when map.Children.Length == 1 && map.Children[0].Key.Value == "asset":
                if (map.Children[0].Value is YamlScalar { Value: { Length: > 0 } name })
                    Queue(name, isAsset: true);
                break;
            case YamlMapping map:
                foreach (var (_, child) in map.Children)
                    NoteAssets(child);
                break;
            case YamlList list:
                foreach (var child in list.Children)
                    NoteAssets(child);
                break;
        }
    }

    private void Queue(string name, bool isAsset)
    {
        if (_named.TryAdd(name, 0) && !_assets.IsLoaded(name, typeof(SceneObject)))
            _waiting.Enqueue((name, isAsset));
    }

    private void Wake()
    {
        while (TryTakeLane())
            ThreadPool.UnsafeQueueUserWorkItem(static ahead => ahead.Drain(), this, preferLocal: false);
    }

    private bool TryTakeLane()
    {
        while (!_waiting.IsEmpty)
        {
            var running = Volatile.Read(ref _running);
            if (running >= Lanes)
                return false;
            if (Interlocked.CompareExchange(ref _running, running + 1, running) == running)
                return true;
        }
        return false;
    }

    private void Drain()
    {
        var previous = t_current;
        t_current = this;
        try
        {
            // A name queued as the lane was leaving finds it again, or a lane of its own.
            do
            {
                while (_waiting.TryDequeue(out var next))
                    Load(next.Name, next.IsAsset);
                Interlocked.Decrement(ref _running);
            }
            while (TryTakeLane());
        }
        finally
        {
            t_current = previous;
            // A pool thread: what it kept for the copies and files it made stays with it otherwise.
            ObjectCloner.ReleaseThreadLists();
            YamlParser.ReleaseThreadScratch();
            AssetDatabase.ReleaseThreadLists();
        }
    }

    private void Load(string name, bool isAsset)
    {
        try
        {
            // An asset is a template when it is a file of the resources that holds no data asset's type:
            // anything else (sprites, sounds, data) is its field's to load.
            if (isAsset && (_assets.FindTemplateFile(name) is not { } file || ContentYaml.Peek(file) is not YamlMapping root || root.ContainsKey("type")))
                return;
            WorkerBuild.Run(() => _assets.Load(name, typeof(SceneObject)));
        }
        catch (Exception)
        {
            // Not cached: the build meets the fault again and tells it with its own file and line.
        }
    }
}
