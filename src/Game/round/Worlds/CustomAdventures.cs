/*
 * Keeps the authored adventures in one resources asset and serves them through static members.
 * Lookup by name goes through the list in order, so the first of two equal names wins.
 */
using Korvane.Engine;

namespace Korvane.Game;

/// <summary>Every custom adventure, by the names that portals give them.</summary>
public sealed class CustomAdventures : SingletonResourcesAsset<CustomAdventures>
{
    public const string UnknownAdventureMessage = "Unknown adventure: ";

    [Data] private List<CustomAdventure> _customAdventures = [];
    private string[]? _names;

    public IReadOnlyList<CustomAdventure> All => _customAdventures;

    public static IReadOnlyList<string> AdventureNames
    {
        get
        {
            if (Instance is not { } asset)
                return [];
            // The names are copied on the first read and kept, in list order; later reads return
            // the same array.
            if (asset._names is null)
            {
                asset._names = new string[asset._customAdventures.Count];
                for (var i = 0; i < asset._names.Length; i++)
                    asset._names[i] = asset._customAdventures[i].Name;
            }
            return asset._names;
        }
    }

    public static CustomAdventure? Get(string name)
    {
        if (Instance is { } asset)
            foreach (var adventure in asset._customAdventures)
                if (adventure.Name == name)
                    return adventure;
        // Reached when no name matches and also when the asset itself is missing.
        Log.Error(UnknownAdventureMessage + name);
        return null;
    }
}
