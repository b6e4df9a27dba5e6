using Korvane.Engine;

namespace Korvane.Game;

/// <summary>One unlockable block of the home area and the phases it may appear in (bit p: phase p).</summary>
public class UnlockableData
{
    [Data] private LevelBlockReference _levelBlock = new();
    [Data] private int _phases = -1;

    public UnlockableData()
    {
    }

    public UnlockableData(LevelBlockReference levelBlock, int phases = -1)
    {
        _levelBlock = levelBlock;
        _phases = phases;
    }

    public LevelBlockReference LevelBlock => _levelBlock;

    public bool IsAvailableAtPhase(int phase) => (_phases & (1 << (phase & 31))) != 0;
}
