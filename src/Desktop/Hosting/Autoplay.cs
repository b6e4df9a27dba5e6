using System.Diagnostics;
using System.Globalization;
using Korvane.Engine;
using Korvane.Game;

namespace Korvane.Desktop;

/// <summary>
/// The --autoplay player: the game's automatic player added to the frame's input in both modes (the
/// headless host's script slot, the window input's script slot). It prints a line per finished round
/// and a summary when the run ends.
/// </summary>
public static class Autoplay
{
    private static AutoPlayer? _player;
    private static readonly Stopwatch Clock = new();

    // Put together in one buffer, not as a new text: the start page, and a page it opens, come at every
    // round's reset, and a kept tournament score every few seconds of play.
    private static readonly char[] ScreenLine = new char[96];

    private static void WriteScreenLine(ScreenName previous, ScreenName next)
    {
        if (ScreenLine.AsSpan().TryWrite(CultureInfo.InvariantCulture, $"screen {previous} -> {next}", out var length))
            Console.Out.WriteLine(ScreenLine.AsSpan(0, length));
        else
            Console.WriteLine($"screen {previous} -> {next}");
    }

    private static void WriteScoreLine(int tournament, short score)
    {
        // Widened: the span writer boxes a short (24 B a report), not an int; the text is the same.
        if (ScreenLine.AsSpan().TryWrite(CultureInfo.InvariantCulture, $"tournament {tournament} score {(int)score} kept", out var length))
            Console.Out.WriteLine(ScreenLine.AsSpan(0, length));
        else
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"tournament {tournament} score {score} kept"));
    }

    /// <summary>The player for this runtime.</summary>
    public static IInputSource? Create(Runtime runtime, string? characterId = null, SpellType? spellType = null, WeaponType? weaponType = null)
    {
        _player = new AutoPlayer(runtime.ScreenSize, characterId, spellType, weaponType);
        _player.RoundFinished += static round => Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"round {round.Number}: score {round.Score} coins {round.Coins} world {round.World} phase {round.Phase} blocks {round.Blocks} frames {round.Frames} kills {round.Kills} chests {round.Chests} kinds {round.Kinds}")
            + (round.Follower is { } follower ? string.Create(CultureInfo.InvariantCulture, $" follower {follower} kills {round.FollowerKills}") : "")
            + string.Create(CultureInfo.InvariantCulture, $" hero {round.Hero} spells {round.Spells}")
            + (round.Weapon is { } weapon ? string.Create(CultureInfo.InvariantCulture, $" weapon {weapon} kills {round.WeaponKills}") : ""));
        _player.HeroesPreviewed += static count => Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"heroes previewed {count}"));
        Korvane.UI.ScreensManager.ScreenChanged += static (previous, next) => WriteScreenLine(previous, next);
        Korvane.Objectives.Quests.QuestModel.Completed += static quest => Console.WriteLine($"quest {quest.Description?.Title} done");
        Korvane.Objectives.Tournaments.TournamentManager.ScoreReported += static (tournament, score) => WriteScoreLine(tournament, score);
        Korvane.UI.DailyRewardsScreen.RewardCollected += static _ => Console.WriteLine("reward DailyReward");
        Korvane.UI.Windows.ChestWindow.ChestOpened += static _ => Console.WriteLine("reward LockedChest");
        Korvane.Tutorial.TutorialStage.Done += static stage => Console.WriteLine("tutorial " + stage.GetType().Name + " done");
        FollowersManager.Rescued += static kind => Console.WriteLine("rescue " + kind.ToString());
        GameController.InitialTutorialFinished += static () => Console.WriteLine("tutorial InitialTutorial done");
        Korvane.UI.Windows.RewardWindow.RewardReceived += static (window, _) =>
        {
            if (window == typeof(Korvane.UI.Windows.KingsChestWindow))
                Console.WriteLine("reward KingsChest");
        };
        // A round's reset back to Summerland comes after its game over and is no trip.
        LevelController.CurrentWorldName.Changing += static (previous, next) =>
        {
            if (!GameController.Instance.isGameOver)
                Console.WriteLine($"teleport {previous} -> {next}");
        };
        Clock.Restart();
        return _player;
    }

    /// <summary>The summary line, once the run has stopped.</summary>
    public static void Finish()
    {
        if (_player is null)
            return;
        var frames = _player.Frames;
        var ms = frames == 0 ? 0.0 : Clock.Elapsed.TotalMilliseconds / frames;
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"autoplay: {_player.Rounds} rounds, {frames} frames, {ms:0.###} ms per frame"));
        _player = null;
    }
}
