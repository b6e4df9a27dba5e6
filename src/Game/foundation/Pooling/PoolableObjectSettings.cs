/*
 * Holds the values LevelObjectsPool reads to decide when a template's waiting instances are
 * destroyed and how many are made ready; one object may serve several templates, through a group
 * or Default.
 */
using Korvane.Engine;

/// <summary>How the level pool treats one scenery template.</summary>
public sealed class PoolableObjectSettings
{
    [Data] private bool _removeOnRestart;
    /// <summary>
    /// Takes effect only when the entered world is not in _worlds; instances in play stay.
    /// </summary>
    [Data] private bool _removeOnWorldChange;
    /// <summary>
    /// Instances in play count too: at 5, a template with 2 in play and 3 waiting gets no preload.
    /// </summary>
    [Data] private int _expectedInstancesCount;
    [Data] private List<WorldName> _worlds = [];

    public PoolableObjectSettings()
    {
    }

    public PoolableObjectSettings(bool removeOnRestart, bool removeOnWorldChange, int expectedInstancesCount, params WorldName[] worlds)
    {
        _removeOnRestart = removeOnRestart;
        _removeOnWorldChange = removeOnWorldChange;
        _expectedInstancesCount = expectedInstancesCount;
        // Copied, so later changes to the caller's array do not reach these settings.
        _worlds = [.. worlds];
    }

    /// <summary>What a template that no settings list gets: kept, never preloaded.</summary>
    public static PoolableObjectSettings Default { get; } = new();

    public bool RemoveOnRestart => _removeOnRestart;
    public bool RemoveOnWorldChange => _removeOnWorldChange;
    public int ExpectedInstancesCount => _expectedInstancesCount;
    public IReadOnlyList<WorldName> Worlds => _worlds;
}
