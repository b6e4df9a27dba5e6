using System.Buffers;
using System.Collections.Concurrent;
using System.Runtime.InteropServices;
using ServerSharedCode.Tournaments;

namespace Korvane.Server;

/// <summary>
/// How a tournament ranks and pays: four league thresholds, generated rivals whose scores grow as the
/// tournament runs, places counted within a league, and trophies by league and place.
/// </summary>
internal static class TournamentRules
{
    public const int RivalsCount = 30;
    private const double HeadStart = 0.25;

    /// <summary>Lowest score of leagues 0 to 3.</summary>
    public static readonly int[] LeagueThresholds = [0, 10, 30, 60];

    /// <summary>
    /// Trophies of leagues 1 to 3: a key is the 0-based place where a reward starts, and it holds down
    /// to the next key; the last key's reward goes to every place after it (the league's guaranteed reward).
    /// </summary>
    public static readonly Dictionary<int, int>[] LeagueRewards =
    [
        new() { [0] = 15, [1] = 10, [2] = 8, [3] = 5, [10] = 3, [30] = 1 },
        new() { [0] = 30, [1] = 20, [2] = 15, [3] = 10, [10] = 6, [30] = 2 },
        new() { [0] = 60, [1] = 40, [2] = 30, [3] = 20, [10] = 12, [30] = 4 },
    ];

    private static readonly string[] NameStarts = ["Brave", "Swift", "Iron", "Sly", "Red", "Tiny", "Grim", "Lucky", "Bold", "Wild"];
    private static readonly string[] NameEnds = ["Fox", "Knight", "Bear", "Hawk", "Boar", "Wolf", "Owl", "Ram", "Toad", "Pike"];

    public static int League(int score)
    {
        var t = LeagueThresholds;
        return score < t[1] ? 0 : score < t[2] ? 1 : score < t[3] ? 2 : 3;
    }

    public static int Reward(int league, int position)
    {
        if (league < 1 || position < 1)
            return 0;
        var trophies = 0;
        var start = -1;
        foreach (var (from, reward) in LeagueRewards[league - 1])
        {
            if (from <= position - 1 && from > start)
            {
                start = from;
                trophies = reward;
            }
        }
        return trophies;
    }

    /// <summary>The rivals of a tournament, the same for every request, their scores as far as the tournament has run.</summary>
    public static List<TournamentPlayerResult> Rivals(int tournamentId, double runFraction)
    {
        var kept = RivalsOf.TryGetValue(tournamentId, out var known) ? known : Keep(tournamentId);
        // With room for the players the caller adds (the game's own server has one).
        var rivals = new List<TournamentPlayerResult>(RivalsCount + PlayersRoom);
        // Rivals come with a head start, so a tournament that just began already has its leagues.
        var fraction = HeadStart + (1 - HeadStart) * Math.Clamp(runFraction, 0, 1);
        foreach (var rival in kept)
            rivals.Add(new TournamentPlayerResult { Username = rival.Name, CharacterId = rival.Character, Score = (short)(rival.FinalScore * fraction) });
        return rivals;
    }

    private readonly record struct Rival(string Name, byte Character, int FinalScore);

    // Every information request names the running and the last tournament's rivals: they are drawn once.
    private static readonly ConcurrentDictionary<int, Rival[]> RivalsOf = new();
    private const int MaxKeptTournaments = 8;
    private const int PlayersRoom = 4;

    private static Rival[] Keep(int tournamentId)
    {
        var random = new Random(tournamentId * 7919);
        var rivals = new Rival[RivalsCount];
        for (var i = 0; i < RivalsCount; i++)
        {
            var name = NameStarts[random.Next(NameStarts.Length)] + NameEnds[random.Next(NameEnds.Length)] + random.Next(10, 100);
            var character = (byte)random.Next(0, 4);
            // Most rivals stay low; a few reach the top league.
            var finalScore = (int)(Math.Pow(random.NextDouble(), 2.2) * 110);
            rivals[i] = new Rival(name, character, finalScore);
        }
        if (RivalsOf.Count >= MaxKeptTournaments)
            RivalsOf.Clear();
        RivalsOf.TryAdd(tournamentId, rivals);
        return rivals;
    }

    /// <summary>Best first; an equal score keeps the earlier entry ahead (a stable sort, with nothing made for it).</summary>
    public static void SortBestFirst(List<TournamentPlayerResult> results)
    {
        var count = results.Count;
        var keys = ArrayPool<long>.Shared.Rent(count);
        try
        {
            var items = CollectionsMarshal.AsSpan(results);
            // A higher score first, then the earlier place: every key differs, so the order is the stable one.
            for (var i = 0; i < count; i++)
                keys[i] = ((long)(short.MaxValue - items[i].Score) << 32) | (uint)i;
            keys.AsSpan(0, count).Sort(items);
        }
        finally
        {
            ArrayPool<long>.Shared.Return(keys);
        }
    }

    /// <summary>
    /// The 1-based place of results[index] among the results of its own league (results sorted best first).
    /// </summary>
    public static int PositionInLeague(IReadOnlyList<TournamentPlayerResult> results, int index)
    {
        var league = League(results[index].Score);
        var position = 1;
        for (var i = 0; i < index; i++)
        {
            if (League(results[i].Score) == league)
                position++;
        }
        return position;
    }
}
