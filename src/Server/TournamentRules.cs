using ServerSharedCode.Tournaments;

namespace Korvane.Server;

/// <summary>
/// How a tournament ranks and pays: four league thresholds, generated rivals whose scores grow as the
/// tournament runs, places counted within a league, and trophies by league and place.
/// </summary>
internal static class TournamentRules
{
    public const int RivalsCount = 30;

    /// <summary>Lowest score of leagues 0 to 3.</summary>
    public static readonly int[] LeagueThresholds = [0, 10, 30, 60];

    /// <summary>Trophies of leagues 1 to 3 by 0-based place in the league; places past the last key earn nothing.</summary>
    public static readonly Dictionary<int, int>[] LeagueRewards =
    [
        new() { [0] = 15, [1] = 10, [2] = 8, [3] = 5, [4] = 5, [5] = 5, [6] = 3, [7] = 3, [8] = 3, [9] = 3 },
        new() { [0] = 30, [1] = 20, [2] = 15, [3] = 10, [4] = 10, [5] = 10, [6] = 6, [7] = 6, [8] = 6, [9] = 6 },
        new() { [0] = 60, [1] = 40, [2] = 30, [3] = 20, [4] = 20, [5] = 20, [6] = 12, [7] = 12, [8] = 12, [9] = 12 },
    ];

    private static readonly string[] NameStarts = ["Brave", "Swift", "Iron", "Sly", "Red", "Tiny", "Grim", "Lucky", "Bold", "Wild"];
    private static readonly string[] NameEnds = ["Fox", "Knight", "Bear", "Hawk", "Boar", "Wolf", "Owl", "Ram", "Toad", "Pike"];

    public static int League(int score)
    {
        var t = LeagueThresholds;
        return score < t[1] ? 0 : score < t[2] ? 1 : score < t[3] ? 2 : 3;
    }

    public static int Reward(int league, int position) =>
        league >= 1 && LeagueRewards[league - 1].TryGetValue(position - 1, out var trophies) ? trophies : 0;

    /// <summary>The rivals of a tournament, the same for every request, their scores as far as the tournament has run.</summary>
    public static List<TournamentPlayerResult> Rivals(int tournamentId, double runFraction)
    {
        var random = new Random(tournamentId * 7919);
        var rivals = new List<TournamentPlayerResult>(RivalsCount);
        var fraction = Math.Clamp(runFraction, 0, 1);
        for (var i = 0; i < RivalsCount; i++)
        {
            var name = NameStarts[random.Next(NameStarts.Length)] + NameEnds[random.Next(NameEnds.Length)] + random.Next(10, 100);
            var character = (byte)random.Next(0, 4);
            // Most rivals stay low; a few reach the top league.
            var finalScore = (int)(Math.Pow(random.NextDouble(), 2.2) * 110);
            rivals.Add(new TournamentPlayerResult { Username = name, CharacterId = character, Score = (short)(finalScore * fraction) });
        }
        return rivals;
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
