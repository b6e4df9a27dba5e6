/*
 * Checks how the default data folder is chosen: an absolute XDG_DATA_HOME gets korvane appended,
 * while null, empty or relative values fall back to .local/share under the home folder.
 */
namespace Korvane.Desktop.Tests;

public class DataFolderTests
{
    [Theory]
    [InlineData("/xdg/data", "/xdg/data/korvane")]
    [InlineData(null, "/home/ann/.local/share/korvane")]
    [InlineData("", "/home/ann/.local/share/korvane")]
    [InlineData("relative/data", "/home/ann/.local/share/korvane")]
    public void Follows_the_xdg_data_home_when_it_is_absolute(string? xdg, string expected)
    {
        var folder = DataFolder.Default(name => name == "XDG_DATA_HOME" ? xdg : null, "/home/ann");
        Assert.Equal(expected, folder);
    }
}
