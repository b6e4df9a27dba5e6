using System.Globalization;

namespace Korvane.Engine;

/// <summary>
/// Holds a data folder for one running copy of the game. Taken before anything in the folder is
/// opened (the log, the store), so a second copy that is refused has touched nothing of the first's.
/// </summary>
public sealed class DataFolderLock : IDisposable
{
    public const string FileName = "prefs.lock";

    private readonly FileStream _stream;

    private DataFolderLock(string folder, FileStream stream)
    {
        Folder = folder;
        _stream = stream;
    }

    public string Folder { get; }

    /// <summary>Makes the folder if needed and locks it.</summary>
    /// <exception cref="PreferenceStoreLockedException">another running copy holds the folder</exception>
    public static DataFolderLock Acquire(string dataFolder)
    {
        var folder = Path.GetFullPath(dataFolder);
        Directory.CreateDirectory(folder);
        var path = Path.Combine(folder, FileName);
        FileStream stream;
        try
        {
            // FileShare.None takes an exclusive advisory lock that the OS drops when the process ends,
            // however it ends, so a crashed copy never leaves the folder locked.
            stream = new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
        }
        catch (IOException e) when (e is not FileNotFoundException and not DirectoryNotFoundException)
        {
            // A folder that takes no file at all is read-only, not held by another copy.
            if (!TakesFiles(folder))
                throw new DataFolderReadOnlyException(folder, e);
            throw new PreferenceStoreLockedException(folder, e);
        }
        try
        {
            // The owner's process id, for whoever wonders which copy holds the folder.
            stream.SetLength(0);
            stream.Write(System.Text.Encoding.ASCII.GetBytes(Environment.ProcessId.ToString(CultureInfo.InvariantCulture)));
            stream.Flush();
        }
        catch (IOException)
        {
            // A full disk can't take the id; the lock holds without it.
        }
        return new DataFolderLock(folder, stream);
    }

    public void Dispose() => _stream.Dispose();

    private static bool TakesFiles(string folder)
    {
        var probe = Path.Combine(folder, $".write-test-{Environment.ProcessId.ToString(CultureInfo.InvariantCulture)}");
        try
        {
            File.WriteAllBytes(probe, []);
            File.Delete(probe);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }
}

/// <summary>The data folder can't be written (a read-only disk or mount): the game has nowhere to keep progress.</summary>
public sealed class DataFolderReadOnlyException(string folder, Exception inner)
    : IOException($"The data folder '{folder}' is read-only, and the game keeps the player's progress there: make it writable or choose another folder with --data-dir.", inner)
{
    public string Folder { get; } = folder;
}
