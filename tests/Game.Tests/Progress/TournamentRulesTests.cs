/*
 * Pins two rules of the tournament code: the rivals made for a tournament id, and the order of its
 * results. The rivals are compared with recorded text, asked for again after other tournaments,
 * and once more after a caller has changed one. Sorting is compared with a stable LINQ sort of the
 * same list.
 */
using Korvane.Server;
using ServerSharedCode.Tournaments;

namespace Korvane.Game.Tests.Progress;

public sealed class TournamentRulesTests
{
    // What the server has always answered: a tournament's rivals are part of every saved ranking.
    [Theory]
    [InlineData(1, 0.6, "BoldHawk14/3/18, WildFox35/2/10, RedPike60/1/0, GrimOwl79/0/23, BraveOwl40/2/47, BoldBoar42/3/37, LuckyHawk74/2/45, WildRam25/1/9, BoldToad95/1/0, TinyWolf56/3/56, RedToad83/3/48, SwiftFox59/0/27, TinyRam46/3/35, BraveBear13/2/0, BoldWolf35/2/35, IronRam93/1/2, SlyToad62/0/4, BoldWolf92/2/28, BoldKnight24/3/53, SwiftHawk98/2/76, SlyWolf93/2/74, WildWolf23/0/24, RedKnight22/3/4, GrimKnight45/2/49, TinyHawk39/3/2, LuckyHawk48/3/17, BoldRam29/1/56, BoldPike90/0/8, SlyBoar83/0/2, LuckyFox44/2/2")]
    [InlineData(42, 1.0, "SlyBear79/0/19, IronOwl70/3/1, SlyWolf53/1/4, RedBoar57/0/83, IronHawk74/3/3, WildFox15/1/0, WildFox93/1/59, WildHawk57/1/1, GrimHawk96/1/28, BoldBear91/3/22, RedRam74/2/2, WildWolf10/0/29, SwiftOwl31/3/2, SlyOwl14/2/9, BravePike23/0/4, WildHawk39/0/9, GrimKnight25/3/40, SwiftHawk34/0/59, SlyHawk53/3/97, BraveKnight21/0/2, IronBear39/2/15, TinyOwl65/1/5, GrimBear79/2/90, BraveBoar35/0/0, BraveHawk82/3/101, LuckyBoar38/0/3, LuckyBear20/0/0, RedToad65/2/1, TinyRam87/3/1, SwiftWolf78/3/88")]
    public void A_tournament_has_the_same_rivals_at_every_ask_and_after_other_tournaments(int id, double fraction, string expected)
    {
        // Writes each rival as name/character/score, so "BoldHawk14/3/18" is character 3 with
        // score 18.
        static string Seen(int id, double fraction) => string.Join(", ", TournamentRules.Rivals(id, fraction).Select(r => $"{r.Username}/{r.CharacterId}/{r.Score}"));

        Assert.Equal(expected, Seen(id, fraction));
        // Twenty other tournaments come in between, so state carried from one id to the next would
        // show in the repeat.
        for (var other = 100; other < 120; other++)
            TournamentRules.Rivals(other, fraction);
        Assert.Equal(expected, Seen(id, fraction));
        // Asked again, a rival's score is the caller's to change: the next ask has its own.
        TournamentRules.Rivals(id, fraction)[0].Score = -5;
        // If the rivals were shared between calls, the first one of tournament 1 would now show -5
        // instead of 18.
        Assert.Equal(expected, Seen(id, fraction));
    }

    /// <summary>
    /// Two extreme entries are added to each count, so the sorted lists hold 2, 3, 4, 33 and 502
    /// results.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(31)]
    [InlineData(500)]
    public void Results_sort_best_first_and_an_equal_score_keeps_the_earlier_entry_ahead(int count)
    {
        // Seeding with the count makes each case repeatable. Scores run from -3 to 11, only 15
        // values, so 31 entries are certain to contain ties.
        var random = new Random(count);
        var results = Enumerable.Range(0, count).Select(i => new TournamentPlayerResult { Username = "p" + i, Score = (short)random.Next(-3, 12) }).ToList();
        // The highest score is added near the end and must travel to the front. The two extremes
        // differ by 65535, more than a short can hold.
        results.Add(new TournamentPlayerResult { Username = "max", Score = short.MaxValue });
        results.Add(new TournamentPlayerResult { Username = "min", Score = short.MinValue });
        // The original index breaks ties, which spells out the rule that the earlier entry stays
        // ahead.
        var expected = results.Select((r, i) => (r, i)).OrderByDescending(p => p.r.Score).ThenBy(p => p.i).Select(p => p.r.Username).ToList();

        TournamentRules.SortBestFirst(results);

        Assert.Equal(expected, results.Select(r => r.Username));
    }
}
