/*
 * Gives a test a new temporary directory and deletes it whole on Dispose, swallowing an
 * IOException.
 */
namespace Korvane.Desktop.Tests;

internal sealed class TempFolder : IDisposable
{
    public string Path { get; } = Directory.CreateTempSubdirectory("korvane-desktop-").FullName;

    public void Dispose()
    {
        try
        {
            Directory.Delete(Path, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
