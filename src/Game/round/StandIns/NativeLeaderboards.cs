using Korvane.Engine;

/// <summary>Stand-in for leaderboard reporting until progress sync is built: it keeps the last report.</summary>
public class NativeLeaderboards : Behaviour
{
    public (int Points, WorldName World)? LastReport { get; private set; }

    public void ReportScore(int points, WorldName world) => LastReport = (points, world);
}
