using Korvane.Engine;

namespace Korvane.Desktop.Tests;

/// <summary>The program end to end in headless mode: no window, no display needed.</summary>
[Collection(nameof(DesktopAppTests))]
public class DesktopAppTests
{
    [Fact]
    public void Headless_run_stops_after_the_frames_and_keeps_the_store_and_log()
    {
        using var folder = new TempFolder();

        var code = DesktopCommandLine.Invoke(["--headless", "--frames", "30", "--seed", "7", "--data-dir", folder.Path]);

        Assert.Equal(DesktopApp.ExitOk, code);
        Assert.True(File.Exists(Path.Combine(folder.Path, SqlitePreferenceStore.FileName)));
        var log = File.ReadAllText(Path.Combine(folder.Path, DesktopApp.LogFileName));
        Assert.Contains("Opening scene 'Launcher'", log);
        Assert.Contains("Stopped after 30 frames", log);
    }

    [Fact]
    public void A_second_copy_on_the_same_data_folder_is_refused()
    {
        using var folder = new TempFolder();
        using var first = SqlitePreferenceStore.Open(folder.Path);

        var code = DesktopCommandLine.Invoke(["--headless", "--frames", "1", "--data-dir", folder.Path]);

        Assert.Equal(DesktopApp.ExitStoreLocked, code);
    }

    [Fact]
    public void Opens_the_scene_asked_for_and_refuses_an_unknown_one()
    {
        using var folder = new TempFolder();
        Assert.Equal(DesktopApp.ExitOk, DesktopCommandLine.Invoke(["--headless", "--frames", "1", "--scene", "PresentationTest", "--data-dir", folder.Path]));
        Assert.Equal(DesktopApp.ExitUsage, DesktopCommandLine.Invoke(["--headless", "--frames", "1", "--scene", "NoSuchScene", "--data-dir", folder.Path]));
        Assert.Equal(DesktopApp.ExitOk, DesktopCommandLine.Invoke(["--headless", "--frames", "2", "--scene", "InterfaceTest", "--window-size", "720x1280", "--data-dir", folder.Path]));
    }

    public static TheoryData<string, DesktopOptions> BadOptions => new()
    {
        { "negative frames", new DesktopOptions { Headless = true, Frames = -1, DataFolder = "/tmp/x" } },
        { "no data folder", new DesktopOptions { Headless = true, DataFolder = " " } },
        { "screenshot without a window", new DesktopOptions { Headless = true, Screenshot = "a.png", DataFolder = "/tmp/x" } },
        { "screenshot not a png", new DesktopOptions { Screenshot = "a.jpg", DataFolder = "/tmp/x" } },
        { "window size not WIDTHxHEIGHT", new DesktopOptions { WindowSize = "720by1280", DataFolder = "/tmp/x" } },
        { "window size too small", new DesktopOptions { WindowSize = "10x10", DataFolder = "/tmp/x" } },
    };

    [Theory]
    [MemberData(nameof(BadOptions))]
    public void Refuses_options_it_cannot_run_before_touching_anything(string name, DesktopOptions options)
    {
        Assert.NotNull(DesktopApp.Check(options));
        Assert.True(DesktopApp.Run(options) == DesktopApp.ExitUsage, name);
    }
}
