/*
 * Looks up a chest row by rarity, scanning the singleton asset's list in order.
 */
using Korvane.Engine;

namespace Korvane.LockedChests;

/// <summary>The locked-chest catalogue, one row per rarity.</summary>
public sealed class LockedChestsDescriptions : SingletonResourcesAsset<LockedChestsDescriptions>
{
    [Data] private List<LockedChestDescription> _descriptions = [];

    public IReadOnlyList<LockedChestDescription> Descriptions => _descriptions;

    /// <summary>
    /// The first match wins; a missing catalogue and a missing row both end in a logged error and
    /// null.
    /// </summary>
    public static LockedChestDescription? Get(LockedChestRarity rarity)
    {
        if (Instance is { } catalogue)
            foreach (var row in catalogue._descriptions)
                if (row.Type == rarity)
                    return row;
        Log.Error("Unexpected chest rarity: " + rarity);
        return null;
    }
}
