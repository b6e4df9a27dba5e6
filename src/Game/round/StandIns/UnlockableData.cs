using Korvane.Engine;
using Korvane.Game;

/// <summary>Stand-in for an unlockable's record until the unlockables are built: its block and the phases it may appear in.</summary>
public class UnlockableData
{
    [Data] private LevelBlockReference _levelBlock = new();
    [Data] private int _minPhase;

    public UnlockableData()
    {
    }

    public UnlockableData(LevelBlockReference levelBlock, int minPhase = 0)
    {
        _levelBlock = levelBlock;
        _minPhase = minPhase;
    }

    public LevelBlockReference LevelBlock => _levelBlock;

    public bool IsAvailableAtPhase(int phase) => phase >= _minPhase;
}
