namespace Korvane.UI;

/// <summary>Stand-in for the test-drive offers of the game-over page until its issue lands: shown and hidden like any element.</summary>
public class TestDriveContainer : DisplayableComponent
{
    public static bool IsAvailable => false;
}
