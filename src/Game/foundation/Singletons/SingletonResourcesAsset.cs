using Korvane.Engine;

/// <summary>A configuration asset loaded once from the resources under its type name.</summary>
public abstract class SingletonResourcesAsset<T> : Asset where T : SingletonResourcesAsset<T>
{
    private static T? _instance;

    private static string AssetName => typeof(T).Name;

    /// <summary>The loaded asset, or null (logged) when the resources have none; the next read tries again.</summary>
    public static T? Instance
    {
        get
        {
            if (_instance is not null)
                return _instance;
            _instance = Runtime.Current?.Assets.TryLoad<T>(AssetName);
            if (_instance is null)
            {
                Log.Error(string.Format(System.Globalization.CultureInfo.InvariantCulture, "Asset {0} not found!", AssetName));
                return null;
            }
            _instance.OnInstantiation();
            return _instance;
        }
    }

    /// <summary>
    /// The loaded asset for content the game can't run without: a missing file is bad content (one line
    /// naming it, and the game stops) rather than a logged miss at every read.
    /// </summary>
    protected static T Required
    {
        get
        {
            if (_instance is not null)
                return _instance;
            var runtime = Runtime.Current ?? throw new InvalidOperationException($"{AssetName} is read before any runtime runs");
            _instance = runtime.Assets.TryLoad<T>(AssetName)
                ?? throw new ContentException($"Resources/{AssetName}.yaml: missing; the game can't run without it");
            _instance.OnInstantiation();
            return _instance;
        }
    }

    /// <summary>Has the asset loaded on a worker thread, so the first read finds it built.</summary>
    public static void LoadAhead(AssetDatabase assets)
    {
        if (_instance is null)
        {
            // Until its first read nothing else holds it: an unload before then must not drop it.
            assets.Keep(AssetName, typeof(T));
            assets.LoadAhead(AssetName, typeof(T));
        }
    }

    /// <summary>Has the asset built on a coming frame (see <see cref="AssetDatabase.Preload"/>), so the first read finds it built.</summary>
    public static void Preload(AssetDatabase assets)
    {
        if (_instance is not null)
            return;
        assets.Keep(AssetName, typeof(T));
        assets.Preload(AssetName, typeof(T));
    }

    /// <summary>Forgets the loaded asset, so the next read loads it again (tests, a new runtime).</summary>
    internal static void ResetInstance() => _instance = null;

    protected virtual void OnInstantiation()
    {
    }
}
