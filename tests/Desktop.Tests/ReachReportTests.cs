/*
 * Runs the reach report against a headless runtime: started first, fed with components, then
 * written and read back. The second test covers a failed write and the option check. Sharing a
 * collection with DesktopAppTests keeps xUnit from running the two classes in parallel, which
 * matters because Console.Error is replaced for the whole process.
 */
using System.Globalization;
using Korvane.Engine;

namespace Korvane.Desktop.Tests;

/// <summary>The --reach report: one line per game component type with what play made, then its own count.</summary>
[Collection(nameof(DesktopAppTests))]
public class ReachReportTests
{
    [Fact]
    public void Counts_components_made_in_play_not_those_of_inactive_objects_and_lists_every_content_type()
    {
        using var folder = new TempFolder();
        var path = Path.Combine(folder.Path, "reach.txt");
        var host = new HeadlessHost();
        // Started before any object exists, so the components below are all made while it is
        // counting.
        var report = ReachReport.Start(host.Runtime, path)!;
        new SceneObject("A").AddComponent<FPSMonitor>();
        new SceneObject("B").AddComponent<FPSMonitor>();
        var template = new SceneObject("Template");
        // Made inactive before the component is added, so that component is never on an active
        // object and its count must stay 0.
        template.SetActive(false);
        template.AddComponent<ActivationTrigger>();
        host.Step();

        var summary = report.Write(path);

        var lines = File.ReadAllLines(path);
        // The last line is the summary and is left out. ToDictionary throws on a repeated key, so
        // a type listed twice also fails the test.
        var counts = lines[..^1].Select(static l => l.Split(' ')).ToDictionary(static p => p[0], static p => int.Parse(p[1], CultureInfo.InvariantCulture));
        var types = ReachReport.ContentComponentTypes(typeof(GameController).Assembly);
        Assert.Equal(types.Count, counts.Count);
        Assert.Equal(counts.Keys.Order(StringComparer.Ordinal), counts.Keys);
        Assert.Equal(2, counts[nameof(FPSMonitor)]);
        Assert.Equal(0, counts["ActivationTrigger"]);
        Assert.Equal(0, counts[nameof(GameController)]);
        // Counts types, not components: two FPSMonitor objects make one type.
        Assert.Equal($"reach: 1 of {types.Count} component types made", summary);
        Assert.Equal(summary, lines[^1]);
        host.Runtime.Shutdown();
    }

    [Fact]
    public void A_report_that_cannot_be_written_is_told_and_exits_2_and_one_without_the_automatic_player_is_refused()
    {
        using var folder = new TempFolder();
        var host = new HeadlessHost();
        // The parent folders do not exist, so the report can be started but its file cannot be
        // created.
        var path = Path.Combine(folder.Path, "no", "such", "reach.txt");
        var report = ReachReport.Start(host.Runtime, path);
        var console = new StringWriter();
        var before = Console.Error;
        Console.SetError(console);
        int code;
        try
        {
            // A successful exit code goes in, so the usage code that comes out can only stem from
            // the failed write.
            code = ReachReport.Finish(report, path, DesktopApp.ExitOk);
        }
        finally
        {
            Console.SetError(before);
            host.Runtime.Shutdown();
        }
        Assert.Equal(DesktopApp.ExitUsage, code);
        Assert.StartsWith($"Cannot write the reach report '{path}'", console.ToString(), StringComparison.Ordinal);
        // A non-null result means the options are refused. The two calls differ only in Autoplay.
        Assert.NotNull(DesktopApp.Check(new DesktopOptions { Reach = "reach.txt", DataFolder = folder.Path }));
        Assert.Null(DesktopApp.Check(new DesktopOptions { Reach = "reach.txt", Autoplay = true, DataFolder = folder.Path }));
    }
}
