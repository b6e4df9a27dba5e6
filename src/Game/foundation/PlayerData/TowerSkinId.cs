/*
 * Identifies tower skins; saves use both numbers and names, so keep both.
 */
namespace Korvane.TowerComponents;

public enum TowerSkinId
{
    Stone = 0,
    Ice = 1,
    Pagoda = 2,
}
