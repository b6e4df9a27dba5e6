using Korvane.Engine;

/// <summary>The follower table, one record per kind, in the asset's order.</summary>
public sealed class FollowersData : SingletonResourcesAsset<FollowersData>
{
    private static readonly Dictionary<FollowerType, FollowerData> Empty = [];
    private static Dictionary<FollowerType, FollowerData>? _override;

    [Data] private Dictionary<FollowerType, FollowerData> _data = [];

    public static IReadOnlyDictionary<FollowerType, FollowerData> Data => _override ?? Instance?._data ?? Empty;

    /// <summary>A table made in code that replaces the asset's until the next reset (tests).</summary>
    internal static Dictionary<FollowerType, FollowerData> Override => _override ??= [];

    internal static void ResetState()
    {
        _override = null;
        ResetInstance();
    }

    protected override void OnInstantiation()
    {
        foreach (var (type, data) in _data)
            data.SetKey(type);
    }
}
