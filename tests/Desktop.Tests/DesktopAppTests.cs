/*
 * Runs the desktop program inside the test process and judges it by its exit code, its error
 * output and the files it leaves in a temporary data folder. Some tests go through
 * DesktopCommandLine.Invoke, which parses arguments; others build DesktopOptions and call
 * DesktopApp.Run, Check or SaveAtQuit directly, for instance to point at a prepared assets folder.
 * Tests that read error output swap Console.Error for a StringWriter and put it back in a finally
 * block. Console.Error and the settings cleared by GameSettings.ResetState belong to the whole
 * process, so the class sits in a named xunit collection, whose tests run one after another.
 */
using Korvane.Engine;

namespace Korvane.Desktop.Tests;

/// <summary>The program end to end in headless mode: no window, no display needed.</summary>
[Collection(nameof(DesktopAppTests))]
public class DesktopAppTests
{
    [Fact]
    public void Headless_run_stops_after_the_frames_and_keeps_the_store_and_log()
    {
        // Disposed when the test ends, so what the run writes here must be read before the method
        // returns.
        using var folder = new TempFolder();

        var code = DesktopCommandLine.Invoke(["--headless", "--frames", "30", "--seed", "7", "--data-dir", folder.Path]);

        Assert.Equal(DesktopApp.ExitOk, code);
        Assert.True(File.Exists(Path.Combine(folder.Path, SqlitePreferenceStore.FileName)));
        var log = File.ReadAllText(Path.Combine(folder.Path, DesktopApp.LogFileName));
        // The log is the evidence that with no --scene argument the run opened Launcher, and that
        // it ended because it had counted its 30 frames.
        Assert.Contains("Opening scene 'Launcher'", log);
        Assert.Contains("Stopped after 30 frames", log);
    }

    [Fact]
    public void A_second_copy_on_the_same_data_folder_is_refused_and_touches_none_of_its_files()
    {
        using var folder = new TempFolder();
        // Stands for the first copy. It stays open until the method ends, so the store is still
        // held while the second copy starts, and it is disposed before the folder because using
        // variables are released in reverse order.
        using var first = SqlitePreferenceStore.Open(folder.Path);
        // A log big enough to be rolled over by a copy that opens it.
        var log = Path.Combine(folder.Path, DesktopApp.LogFileName);
        File.WriteAllBytes(log, new byte[6 * 1024 * 1024]);
        // Records name, length and last write time after the first store is open, so that store's
        // own files are part of the baseline. The sort is needed because GetFiles promises no
        // order, and the two lists are compared item by item.
        var before = Directory.GetFiles(folder.Path).Order(StringComparer.Ordinal).Select(f => (f, new FileInfo(f).Length, File.GetLastWriteTimeUtc(f))).ToArray();

        var code = DesktopCommandLine.Invoke(["--headless", "--frames", "1", "--data-dir", folder.Path]);

        Assert.Equal(DesktopApp.ExitStoreLocked, code);
        Assert.Equal(before, Directory.GetFiles(folder.Path).Order(StringComparer.Ordinal).Select(f => (f, new FileInfo(f).Length, File.GetLastWriteTimeUtc(f))));
    }

    [Fact]
    public void Bad_content_at_start_up_stops_with_one_line_naming_the_broken_file_and_exits_2()
    {
        using var folder = new TempFolder();
        var assets = Path.Combine(folder.Path, "assets");
        Directory.CreateDirectory(Path.Combine(assets, "Resources", "Props"));
        Directory.CreateDirectory(Path.Combine(assets, "Scenes"));
        // The unknown key is on the second line of this file, which is where the :2: in the
        // expected message comes from.
        File.WriteAllText(Path.Combine(assets, "Resources", "Props", "Broken.yaml"), "name: Broken\noops: 1\n");
        // The scene itself is well formed. Its second object pulls in the broken template, so the
        // error must name the template file and not the scene that refers to it.
        File.WriteAllText(Path.Combine(assets, "Scenes", "Broken.yaml"), "objects:\n  - { name: Rock }\n  - { name: Prop, template: Props/Broken }\n");
        var console = new StringWriter();
        var before = Console.Error;
        Console.SetError(console);
        int code;
        try
        {
            code = DesktopApp.Run(new DesktopOptions { Headless = true, Frames = 5, Scene = "Broken", DataFolder = Path.Combine(folder.Path, "data"), AssetsRoot = assets });
        }
        finally
        {
            // Restores the real error stream even if Run throws; otherwise later tests would write
            // into this StringWriter.
            Console.SetError(before);
        }
        Assert.Equal(DesktopApp.ExitUsage, code);
        // Comparing with a one-element list also proves that nothing else reached the error
        // stream. The split drops the empty piece after the last newline and trims a carriage
        // return where the platform writes one.
        Assert.Equal(["[Error] Resources/Props/Broken.yaml:2: object 'Broken': unknown key 'oops'"], console.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries));
    }

    public static TheoryData<string, string> BrokenContent => new()
    {
        { "settings emptied", "[Error] Resources/GameSettings.yaml:1: fields '_charactersList', '_unknownCharacterIcon', '_testDriveHelmets' and 54 more missing; the game needs every field of this file" },
        { "settings deleted", "[Error] Resources/GameSettings.yaml: missing; the game can't run without it" },
        { "settings cut at a line end", "[Error] Resources/GameSettings.yaml:1: fields '_dailyCrownsOfferInitialOffset', '_dailyCrownsOfferPeriod', '_towerLevelUpgradePrices' and 50 more missing; the game needs every field of this file" },
        { "negative energy cap", "[Error] Resources/GameSettings.yaml:97: field '_maxEnergyCount': must be 0 or more, not -3" },
        { "launcher cut in half", "[Error] Scenes/Launcher.yaml: no object has a GameLauncher; the game can't start without it" },
    };

    [Theory]
    [MemberData(nameof(BrokenContent))]
    public void Content_that_lacks_what_the_game_needs_stops_it_with_one_line_and_exits_2(string breakage, string line)
    {
        using var folder = new TempFolder();
        var assets = Path.Combine(folder.Path, "assets");
        var source = AssetDatabase.FindDefaultRoot();
        // Copies the whole default assets tree, so a breakage is the only difference from the real
        // content and the source folder is left as it was.
        foreach (var file in Directory.GetFiles(source, "*", SearchOption.AllDirectories))
        {
            // The path relative to the source keeps the subfolders, so Scenes/Launcher.yaml lands
            // in Scenes under the copy.
            var copy = Path.Combine(assets, Path.GetRelativePath(source, file));
            Directory.CreateDirectory(Path.GetDirectoryName(copy)!);
            File.Copy(file, copy);
        }
        var settings = Path.Combine(assets, "Resources", "GameSettings.yaml");
        var launcher = Path.Combine(assets, "Scenes", "Launcher.yaml");
        switch (breakage)
        {
            case "settings emptied": File.WriteAllText(settings, ""); break;
            case "settings deleted": File.Delete(settings); break;
            // ToArray finishes the lazy ReadLines and closes the file before WriteAllLines opens
            // the same path for writing. The same holds for the next case.
            case "settings cut at a line end": File.WriteAllLines(settings, File.ReadLines(settings).Take(40).ToArray()); break;
            // Replaces the line in place and neither adds nor removes one, so the reported line
            // number is the field's position in the real file.
            case "negative energy cap": File.WriteAllLines(settings, File.ReadLines(settings).Select(l => l.StartsWith("_maxEnergyCount:", StringComparison.Ordinal) ? "_maxEnergyCount: -3" : l).ToArray()); break;
            case "launcher cut in half":
                // ReadAllLines has already read and closed the file, so the lazy Take below can
                // feed the write directly. The half kept must end before the object that holds the
                // GameLauncher, or the expected error would not appear.
                var lines = File.ReadAllLines(launcher);
                File.WriteAllLines(launcher, lines.Take(lines.Length / 2));
                break;
        }
        // Read afresh from this folder, as a new process would.
        GameSettings.ResetState();
        var console = new StringWriter();
        var before = Console.Error;
        Console.SetError(console);
        int code;
        try
        {
            // The 600 frames are only an upper bound, since the run is expected to stop with the
            // error instead of playing them out.
            code = DesktopApp.Run(new DesktopOptions { Headless = true, Autoplay = true, Frames = 600, DataFolder = Path.Combine(folder.Path, "data"), AssetsRoot = assets, Offline = true });
        }
        finally
        {
            Console.SetError(before);
            // Drops whatever was read from the broken copy, so a later test in this process
            // doesn't start with it.
            GameSettings.ResetState();
        }
        Assert.Equal(DesktopApp.ExitUsage, code);
        Assert.Equal([line], console.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries));
    }

    /// <summary>
    /// Covers a value that is no number, one below the range, one too large for a 32-bit integer,
    /// an unknown option and names outside a fixed list. The --spell 3 row shows that a list option
    /// takes names only, not a number. The lists are matched word for word, so adding a weapon,
    /// spell or verification result means changing the row here.
    /// </summary>
    [Theory]
    [InlineData("--frames abc", "--frames must be a whole number from 0 to 2147483647, not 'abc'.")]
    [InlineData("--frames -4", "--frames must be a whole number from 0 to 2147483647, not '-4'.")]
    [InlineData("--seed 99999999999", "--seed must be a whole number from -2147483648 to 2147483647, not '99999999999'.")]
    [InlineData("--bogus", "Unknown option '--bogus'.")]
    [InlineData("--weapon Laser", "--weapon must be one of None, Sword, Bomb, Axe, Knives, Flail, Hammer, Lance, ThrowingSpears, Shurikens, Rockets, Pistol, Blunderbuss, Cannon, Scythe, StakeGun, Spell; not 'Laser'.")]
    [InlineData("--spell 3", "--spell must be one of MagicSword, MagicSpear, Dive, Carnage, DragonBreath, Mjolnir, DragonStorm, GreatHammer, IceThorn, Firefly, Discharge, FireStrike, Meteor; not '3'.")]
    [InlineData("--verification Bogus", "--verification must be one of AuthenticatedSucceed, AuthenticatedFailure, AuthenticatedFailureNotNetworking, AuthenticatedUnderage, AuthenticatedAgain; not 'Bogus'.")]
    public void A_command_line_it_cannot_parse_exits_2_with_a_plain_message(string args, string message)
    {
        var console = new StringWriter();
        var before = Console.Error;
        Console.SetError(console);
        int code;
        try
        {
            // Arguments are split at single spaces, so a row can't hold a value that itself
            // contains a space. The data folder need not exist, because the command is expected to
            // fail while it is being parsed.
            code = DesktopCommandLine.Invoke(["--headless", .. args.Split(' '), "--data-dir", "/nonexistent/korvane"]);
        }
        finally
        {
            Console.SetError(before);
        }
        Assert.Equal(DesktopApp.ExitUsage, code);
        Assert.Equal([message, "Run with --help to list the options."], console.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries));
    }

    [Fact]
    public void A_character_id_the_content_does_not_have_exits_2_listing_the_ids()
    {
        using var folder = new TempFolder();
        var console = new StringWriter();
        var before = Console.Error;
        Console.SetError(console);
        int code;
        try
        {
            code = DesktopCommandLine.Invoke(["--headless", "--autoplay", "--frames", "5", "--character", "nobody", "--data-dir", folder.Path]);
        }
        finally
        {
            Console.SetError(before);
        }
        Assert.Equal(DesktopApp.ExitUsage, code);
        // Assert.Single both checks that exactly one line was printed and returns it for the two
        // checks below.
        var message = Assert.Single(console.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries));
        // Only the start and the end of the message are fixed, so characters added to the middle
        // of the list don't break the test. The first two ids and their order do matter.
        Assert.StartsWith("--character must name a character: knight, piggy_bank_armor,", message, StringComparison.Ordinal);
        Assert.EndsWith("; not 'nobody'.", message, StringComparison.Ordinal);
    }

    [Fact]
    public void Progress_that_cannot_be_saved_at_quit_is_told_and_exits_with_its_own_code()
    {
        using var folder = new TempFolder();
        var console = new StringWriter();
        var before = Console.Error;
        Console.SetError(console);
        try
        {
            using var store = SqlitePreferenceStore.Open(folder.Path);
            // From here until the matching call with false, the store behaves as if its disk had
            // no room left.
            store.FillDisk(full: true);
            // At 100,000 characters the value is larger than the biggest SQLite page, 65,536
            // bytes, so it can't slip into space left over in an existing page.
            store.SetString("progress", new string('p', 100_000));
            // Doesn't throw although the disk is full; the failure shows only in the result of
            // SaveAtQuit.
            store.Commit();

            Assert.Equal(DesktopApp.ExitNotSaved, DesktopApp.SaveAtQuit(store, DesktopApp.ExitOk));
            // A run that failed for another reason keeps its own code.
            Assert.Equal(DesktopApp.ExitCrash, DesktopApp.SaveAtQuit(store, DesktopApp.ExitCrash));
            store.FillDisk(full: false);
            // With room again, the same open store gives ExitOk, so an earlier failure to save
            // doesn't stick.
            Assert.Equal(DesktopApp.ExitOk, DesktopApp.SaveAtQuit(store, DesktopApp.ExitOk));
        }
        finally
        {
            Console.SetError(before);
        }
        // Only the start is compared, because SaveAtQuit has failed twice by now and may have
        // written more after the first message.
        Assert.StartsWith($"Your progress could not be saved to '{Path.Combine(folder.Path, SqlitePreferenceStore.FileName)}' (SQLite Error 13: 'database or disk is full')", console.ToString(), StringComparison.Ordinal);
    }

    [Fact]
    public void Opens_the_scene_asked_for_and_refuses_an_unknown_one()
    {
        using var folder = new TempFolder();
        // The three runs share one data folder, so each must let go of the store before the next
        // begins; otherwise the next would end with ExitStoreLocked instead of the code expected
        // here.
        Assert.Equal(DesktopApp.ExitOk, DesktopCommandLine.Invoke(["--headless", "--frames", "1", "--scene", "PresentationTest", "--data-dir", folder.Path]));
        Assert.Equal(DesktopApp.ExitUsage, DesktopCommandLine.Invoke(["--headless", "--frames", "1", "--scene", "NoSuchScene", "--data-dir", folder.Path]));
        Assert.Equal(DesktopApp.ExitOk, DesktopCommandLine.Invoke(["--headless", "--frames", "2", "--scene", "InterfaceTest", "--window-size", "720x1280", "--data-dir", folder.Path]));
    }

    /// <summary>
    /// Each row breaks one rule and keeps its other values acceptable, so a refusal can be traced
    /// to that rule. The string only labels the row. Several rows leave Headless unset, so if their
    /// check were lost, Run would go on towards opening a window.
    /// </summary>
    public static TheoryData<string, DesktopOptions> BadOptions => new()
    {
        { "negative frames", new DesktopOptions { Headless = true, Frames = -1, DataFolder = "/tmp/x" } },
        { "no data folder", new DesktopOptions { Headless = true, DataFolder = " " } },
        { "screenshot without a window", new DesktopOptions { Headless = true, Screenshot = "a.png", DataFolder = "/tmp/x" } },
        { "screenshot not a png", new DesktopOptions { Screenshot = "a.jpg", DataFolder = "/tmp/x" } },
        { "window size not WIDTHxHEIGHT", new DesktopOptions { WindowSize = "720by1280", DataFolder = "/tmp/x" } },
        { "window size too small", new DesktopOptions { WindowSize = "10x10", DataFolder = "/tmp/x" } },
        { "tour with the automatic player", new DesktopOptions { Tour = "/tmp/t", Autoplay = true, DataFolder = "/tmp/x" } },
        { "tour with another scene", new DesktopOptions { Tour = "/tmp/t", Scene = "InterfaceTest", DataFolder = "/tmp/x" } },
        { "follower that is no kind", new DesktopOptions { Follower = "Dragon", DataFolder = "/tmp/x" } },
        { "follower given by number", new DesktopOptions { Follower = "3", DataFolder = "/tmp/x" } },
    };

    [Theory]
    [MemberData(nameof(BadOptions))]
    public void Refuses_options_it_cannot_run_before_touching_anything(string name, DesktopOptions options)
    {
        // Check returns null for options it accepts and something else for a refusal. Run is then
        // called with the same options, to show that it applies the check too.
        Assert.NotNull(DesktopApp.Check(options));
        // Assert.True is used in place of Assert.Equal because it takes a message, here the row's
        // name.
        Assert.True(DesktopApp.Run(options) == DesktopApp.ExitUsage, name);
    }
}
