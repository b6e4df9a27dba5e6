/*
 * Turns the program's arguments into one DesktopOptions and hands it to DesktopApp.Run. Invoke
 * parses with the command that Build makes, and runs the action only when the parse left no
 * errors. Number and enum options are checked during the parse by WholeNumber and Named, which
 * report a bad value by adding an error to the result. Options kept as text, such as the window
 * size and the follower, pass through unchecked here and are tested later by DesktopOptions or
 * GameServerConnection.
 */
using System.CommandLine;
using System.CommandLine.Parsing;
using System.Globalization;

namespace Korvane.Desktop;

/// <summary>The program's options, parsed by System.CommandLine; a bad command line is told plainly and exits 2.</summary>
public static class DesktopCommandLine
{
    public static int Invoke(string[] args)
    {
        var parsed = Build().Parse(args);
        // Errors are tested before Invoke because the library would otherwise answer them with its
        // own output and exit code instead of ExitUsage.
        if (parsed.Errors.Count == 0)
            return parsed.Invoke();
        // One run reports all the errors. Plain rewords only messages with the exact English
        // prefix, so "Unrecognized command or argument '--foo'." becomes "Unknown option
        // '--foo'."; others print unchanged.
        foreach (var error in parsed.Errors)
            Console.Error.WriteLine(Plain(error.Message));
        Console.Error.WriteLine("Run with --help to list the options.");
        return DesktopApp.ExitUsage;
    }

    // The parser's own words for an unknown option name the token only; say it our way.
    private static string Plain(string message) =>
        message.StartsWith("Unrecognized command or argument ", StringComparison.Ordinal)
            ? "Unknown option " + message["Unrecognized command or argument ".Length..]
            : message;

    /// <summary>A whole number in a range, with a plain message naming the option otherwise.</summary>
    private static Func<ArgumentResult, int?> WholeNumber(string name, long min, long max) => result =>
    {
        // The last token counts if there are several; the count test keeps [^1] from throwing when
        // there is none.
        var text = result.Tokens.Count > 0 ? result.Tokens[^1].Value : "";
        // Parsing as long lets 2147483648 be read and then refused by the range, with the same
        // message as text that is no number. The cast loses nothing only while callers keep min
        // and max within int. Spaces, separators and decimals are refused; a leading sign is
        // allowed.
        if (long.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var value) && value >= min && value <= max)
            return (int)value;
        result.AddError(string.Create(CultureInfo.InvariantCulture, $"{name} must be a whole number from {min} to {max}, not '{text}'."));
        // Null is also what an omitted option gives, so the added error is what tells the two
        // apart and stops the run.
        return null;
    };

    /// <summary>One of an enum's named values, in any case; the message lists them otherwise (never a number or a type name).</summary>
    private static Func<ArgumentResult, T?> Named<T>(string name) where T : struct, Enum => result =>
    {
        var text = result.Tokens.Count > 0 ? result.Tokens[^1].Value : "";
        // Enum.TryParse also accepts digits and comma lists: the int test refuses "2", and
        // IsDefined refuses a list whose combined value has no name.
        if (!int.TryParse(text, out _) && Enum.TryParse<T>(text, ignoreCase: true, out var value) && Enum.IsDefined(value))
            return value;
        result.AddError($"{name} must be one of {string.Join(", ", Enum.GetNames<T>())}; not '{text}'.");
        return null;
    };

    /// <summary>
    /// A new option needs three steps: declare it, add it to the root, and copy its value in the
    /// action. Left off the root, it is reported as unknown.
    /// </summary>
    public static RootCommand Build()
    {
        var headless = new Option<bool>("--headless") { Description = "Run without a window on fixed 1/60 s frames." };
        // Zero is a valid count and differs from omitting the option, which gives null and sets no
        // limit.
        var frames = new Option<int?>("--frames") { Description = "Stop after this many frames.", CustomParser = WholeNumber("--frames", 0, int.MaxValue) };
        var seed = new Option<int?>("--seed") { Description = "Seed the game's random numbers, for repeatable runs.", CustomParser = WholeNumber("--seed", int.MinValue, int.MaxValue) };
        // The factory supplies the folder when the option is omitted, which is why the action can
        // read it with a null-forgiving mark.
        var dataDir = new Option<string>("--data-dir")
        {
            Description = "Folder for the player's data and the log.",
            DefaultValueFactory = _ => DataFolder.Default(),
        };
        var screenshot = new Option<string?>("--screenshot") { Description = "Save a PNG of the last frame to this file (window only)." };
        var autoplay = new Option<bool>("--autoplay") { Description = "Let a simple automatic player tap and swipe." };
        var character = new Option<string?>("--character") { Description = "With --autoplay: the character id to play (e.g. knight, santa_armor)." };
        var spell = new Option<SpellType?>("--spell") { Description = "With --autoplay: the spell to carry (e.g. MagicSword, Meteor).", CustomParser = Named<SpellType>("--spell") };
        var weapon = new Option<WeaponType?>("--weapon") { Description = "With --autoplay: the hero's weapon kind to hold all round (e.g. Pistol, Rockets); the hero must carry it.", CustomParser = Named<WeaponType>("--weapon") };
        var scene = new Option<string?>("--scene") { Description = "Open this scene instead of the usual start." };
        var follower = new Option<string?>("--follower") { Description = "Rescue this follower kind (e.g. Elf) and send it out with the hero." };
        // A size such as 720x32 parses here but fails TryGetWindowSize, which wants 64 to 8192 on
        // each side.
        var windowSize = new Option<string?>("--window-size") { Description = "Window (or headless screen) size as WIDTHxHEIGHT, e.g. 720x1280." };

        var server = new Option<string?>("--server") { Description = "Game server base address (http or https); without it the game runs its own on loopback." };
        // Given together with --server, this one wins, because GameServerConnection.Connect tests
        // it first.
        var offline = new Option<bool>("--offline") { Description = "Run with no game server: every server request fails." };
        var verbose = new Option<bool>("--verbose") { Description = "Also log the debug lines: each call to the native part and each kill." };
        var refusePermissions = new Option<bool>("--refuse-permissions") { Description = "Refuse every runtime permission the game asks for (sharing then explains and asks)." };
        var verification = new Option<Plindor.Scripts.Social.AuthenticatedType?>("--verification") { Description = "What the real-name verification answers (e.g. AuthenticatedUnderage); success by default.", CustomParser = Named<Plindor.Scripts.Social.AuthenticatedType>("--verification") };
        var tour = new Option<string?>("--tour") { Description = "Open every page and window in both orientations and languages, printing 'tour NAME' for each and saving DIR/NAME.png (window only)." };

        var root = new RootCommand("Korvane: bounce from island to island, dash through monsters.")
        {
            headless, frames, seed, dataDir, screenshot, autoplay, scene, windowSize, tour, follower, character, spell, weapon, server, offline, verbose,
        };
        // The device-service stand-ins' switches, apart from the list above so it stays easy to merge.
        root.Add(refusePermissions);
        root.Add(verification);
        var reach = new Option<string?>("--reach") { Description = "With --autoplay: write to this file how many of each game component type the run made." };
        root.Add(reach);
        // Runs only through parsed.Invoke, after a clean parse. AssetsRoot, FrameClock and
        // HeadlessStep are not set here, so they stay null for a command-line run.
        root.SetAction(parsed => DesktopApp.Run(new DesktopOptions
        {
            Headless = parsed.GetValue(headless),
            Frames = parsed.GetValue(frames),
            Seed = parsed.GetValue(seed),
            DataFolder = parsed.GetValue(dataDir)!,
            Screenshot = parsed.GetValue(screenshot),
            Autoplay = parsed.GetValue(autoplay),
            Character = parsed.GetValue(character),
            SpellType = parsed.GetValue(spell),
            WeaponType = parsed.GetValue(weapon),
            Scene = parsed.GetValue(scene),
            WindowSize = parsed.GetValue(windowSize),
            Tour = parsed.GetValue(tour),
            Follower = parsed.GetValue(follower),
            Server = parsed.GetValue(server),
            Offline = parsed.GetValue(offline),
            Verbose = parsed.GetValue(verbose),
            RefusePermissions = parsed.GetValue(refusePermissions),
            Verification = parsed.GetValue(verification),
            Reach = parsed.GetValue(reach),
        }));
        return root;
    }
}
