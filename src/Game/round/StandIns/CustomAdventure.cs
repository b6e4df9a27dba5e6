using Korvane.Game;

/// <summary>Stand-in for a custom adventure until custom adventures are built: its parts, each a choice of blocks.</summary>
public class CustomAdventure
{
    public CustomAdventure(List<LevelBlockReference[]> parts) => Parts = parts;

    public List<LevelBlockReference[]> Parts { get; }
}
