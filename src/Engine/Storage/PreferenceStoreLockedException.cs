namespace Korvane.Engine;

/// <summary>Another running copy of the game holds the data folder; the program should stop.</summary>
public sealed class PreferenceStoreLockedException : Exception
{
    public PreferenceStoreLockedException(string dataFolder, Exception? inner = null)
        : base($"Another copy of the game is already running with the data folder '{dataFolder}'. " +
               "Close it first, or give this copy another data folder.", inner)
    {
        DataFolder = dataFolder;
    }

    public string DataFolder { get; }
}
