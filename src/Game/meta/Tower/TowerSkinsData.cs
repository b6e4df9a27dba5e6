using Korvane.Engine;

namespace Korvane.TowerComponents;

/// <summary>The tower skins in display order, loaded once from the resources.</summary>
public sealed class TowerSkinsData : SingletonResourcesAsset<TowerSkinsData>
{
    [Data] private List<TowerSkinDescription> _data = [];

    private static readonly List<TowerSkinDescription> None = [];

    public static List<TowerSkinDescription> Data => Instance?._data ?? None;
}
