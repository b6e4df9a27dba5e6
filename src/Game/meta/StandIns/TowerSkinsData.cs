namespace Korvane.TowerComponents;

/// <summary>Stand-in for the tower-skin table until the home tower is built: no skins, so no parts are placed.</summary>
public static class TowerSkinsData
{
    public static List<TowerSkinDescription> Data { get; } = [];
}
