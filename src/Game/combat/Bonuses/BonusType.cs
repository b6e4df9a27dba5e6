/*
 * Lets the hero's active bonuses be searched by kind.
 */
namespace Korvane.Player.Bonuses;

public enum BonusType
{
    Magnet = 0,
    Shield = 1,
}
