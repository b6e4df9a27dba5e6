using Korvane.Engine;

namespace Korvane.Game;

/// <summary>A short authored side trip: an entrance and a fixed sequence of parts, each a choice of blocks, in one world.</summary>
public class CustomAdventure
{
    [Data] private string _name = "";
    [Data] private WorldName _worldName;
    [Data] private WorldEntranceLevelBlockReference _initialLevelBlockReference = new();
    [Data] private List<Part> _parts = [];

    public CustomAdventure()
    {
    }

    /// <summary>An adventure made in code (tests, tools).</summary>
    public CustomAdventure(string name, WorldName worldName, WorldEntranceLevelBlockReference entrance, List<Part> parts)
    {
        _name = name;
        _worldName = worldName;
        _initialLevelBlockReference = entrance;
        _parts = parts;
    }

    public string Name => _name;
    public WorldName WorldName => _worldName;
    public WorldEntranceLevelBlockReference InitiaLevelBlockReference => _initialLevelBlockReference;
    public List<Part> Parts => _parts;

    /// <summary>One step of the adventure: the blocks it may be played with.</summary>
    public class Part : SerializableNestedList<LevelBlockReference>
    {
        public Part()
        {
        }

        public Part(List<LevelBlockReference> blocks) : base(blocks)
        {
        }
    }
}
