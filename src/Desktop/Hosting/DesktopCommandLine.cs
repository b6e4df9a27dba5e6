using System.CommandLine;

namespace Korvane.Desktop;

/// <summary>The program's options; parsing and validation are System.CommandLine's.</summary>
public static class DesktopCommandLine
{
    public static int Invoke(string[] args) => Build().Parse(args).Invoke();

    public static RootCommand Build()
    {
        var headless = new Option<bool>("--headless") { Description = "Run without a window on fixed 1/60 s frames." };
        var frames = new Option<int?>("--frames") { Description = "Stop after this many frames." };
        var seed = new Option<int?>("--seed") { Description = "Seed the game's random numbers, for repeatable runs." };
        var dataDir = new Option<string>("--data-dir")
        {
            Description = "Folder for the player's data and the log.",
            DefaultValueFactory = _ => DataFolder.Default(),
        };
        var screenshot = new Option<string?>("--screenshot") { Description = "Save a PNG of the last frame to this file (window only)." };
        var autoplay = new Option<bool>("--autoplay") { Description = "Let a simple automatic player tap and swipe." };
        var character = new Option<string?>("--character") { Description = "With --autoplay: the character id to play (e.g. knight, santa_armor)." };
        var spell = new Option<SpellType?>("--spell") { Description = "With --autoplay: the spell to carry (e.g. MagicSword, Meteor)." };
        var scene = new Option<string?>("--scene") { Description = "Open this scene instead of the usual start." };
        var follower = new Option<string?>("--follower") { Description = "Rescue this follower kind (e.g. Elf) and send it out with the hero." };
        var windowSize = new Option<string?>("--window-size") { Description = "Window (or headless screen) size as WIDTHxHEIGHT, e.g. 720x1280." };

        var root = new RootCommand("Korvane: bounce from island to island, dash through monsters.")
        {
            headless, frames, seed, dataDir, screenshot, autoplay, scene, windowSize, follower, character, spell,
        };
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
            Scene = parsed.GetValue(scene),
            WindowSize = parsed.GetValue(windowSize),
            Follower = parsed.GetValue(follower),
        }));
        return root;
    }
}
