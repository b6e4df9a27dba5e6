/*
 * Checks how GameData keeps quest slots, the list of used quest ids and tournament records in the
 * player's store. A test acts through the static GameData members, then reads those members or the
 * raw keys through its own PlayerDataHost. After Restart the values have to come from the store,
 * not from memory. Record builds tournament data of a chosen length, and StoredKeys reports which
 * of its keys still exist.
 */
using Assets.Scripts.Extentions;
using ServerSharedCode.Tournaments;

namespace Korvane.Game.Tests.PlayerData;

public sealed class QuestAndTournamentTests : IDisposable
{
    private readonly PlayerDataHost _host = new();

    public void Dispose() => _host.Dispose();

    [Fact]
    public void Clearing_used_quest_ids_keeps_those_a_slot_holds_compacted_to_the_front()
    {
        foreach (var id in new[] { 4, 9, 4, 7 })
            GameData.Quests.AddUnavailableQuestId(id);
        GameData.Quests.AddUnavailableQuestId(-1);
        // The slot keys are written directly because assigning a slot's Id also adds that id to
        // the used list, which would change the input of this test.
        GameData.Storage.Set("DailyQuest0Id", 7);
        GameData.Storage.Set("DailyQuest1Id", 4);
        GameData.Storage.Set("DailyQuest2Id", 12);

        GameData.Quests.ClearUnavailableQuestIds();

        // The used ids 4, 9, 4, 7 are matched against slot ids 7, 4, 12: 9 goes, both copies of 4
        // stay in order, and 12 is not added because it was never in the list.
        Assert.Equal([4, 4, 7], GameData.Quests.UnavailableIds);
        Assert.Equal(3, _host.PlainInt("UnavailableQuestIdsCount"));
        // Four entries became three, so the key at index 3 must go too.
        Assert.False(_host.Preferences.HasKey("UnavailableQuestIds3"));
    }

    [Fact]
    public void Only_the_slots_the_quest_manager_uses_keep_their_ids()
    {
        GameData.Quests.Data[0].Id = 5;
        GameData.Quests.Data[1].Id = 6;
        // With one quest allowed only slot 0 counts, so 6 is dropped although slot 1 was given it.
        Korvane.Objectives.Quests.QuestsManager.MaxQuestsCount = 1;

        GameData.Quests.ClearUnavailableQuestIds();

        Assert.Equal([5], GameData.Quests.UnavailableIds);
    }

    /// <summary>
    /// The counter is stored under the quest id, not the slot, so 8 disappears when the slot moves
    /// to quest 5 and returns with quest 3.
    /// </summary>
    [Fact]
    public void Progress_belongs_to_the_quest_and_a_negative_value_forgets_it()
    {
        var slot = GameData.Quests.Data[0];
        slot.Id = 3;
        slot.ProgressCounter = 8;
        slot.Id = 5;
        Assert.Equal(0, slot.ProgressCounter);
        slot.Id = 3;
        Assert.Equal(8, slot.ProgressCounter);

        slot.ProgressCounter = -1;

        Assert.False(_host.Preferences.HasKey("DailyQuestProgressCounter3"));
        Assert.Equal(0, slot.ProgressCounter);
    }

    [Fact]
    public void A_fresh_slot_waits_with_no_quest_and_its_next_quest_time_stays_the_first_default()
    {
        var slot = GameData.Quests.Data[2];
        var first = slot.NextQuestDateTime;

        Assert.Equal(-1, slot.Id);
        // The default is one hour before the first read, and it must not move when read again.
        Assert.InRange(DateTime.UtcNow - first, TimeSpan.FromMinutes(59), TimeSpan.FromMinutes(61));
        Assert.Equal(first, slot.NextQuestDateTime);
    }

    [Fact]
    public void A_shorter_record_replaces_a_longer_one_and_none_deletes_every_key()
    {
        GameData.Tournaments.Current = Record(5, playerIndex: 0);
        GameData.Tournaments.Current = Record(3, playerIndex: 0);
        _host.Restart();

        Assert.Equal(3, GameData.Tournaments.Current!.Results.Length);
        Assert.False(_host.Preferences.HasKey("CurrentTournamentPlayerResult3Score"));

        GameData.Tournaments.Current = null;
        _host.Restart();

        Assert.Null(GameData.Tournaments.Current);
        Assert.DoesNotContain(StoredKeys(), k => k.StartsWith("CurrentTournament", StringComparison.Ordinal));
    }

    /// <summary>
    /// Record(4, ...) gives the scores 100, 70, 40, 10, so index 2 means 40: it lifts 25 to 40 but
    /// leaves 60 alone. Indexes -1 and 7 point at no result and leave the local score as it was.
    /// </summary>
    [Theory]
    [InlineData(25, 2, 40)]
    [InlineData(60, 2, 60)]
    [InlineData(25, -1, 25)]
    [InlineData(25, 7, 25)]
    public void The_players_server_score_raises_the_local_score(int local, int playerIndex, int expected)
    {
        GameData.Tournaments.LocalScore = local;

        GameData.Tournaments.Current = Record(4, playerIndex);

        Assert.Equal(expected, (int)GameData.Tournaments.LocalScore);
    }

    [Fact]
    public void Server_gaps_are_stored_soundly()
    {
        // One result lacks a name and the other is null; both must come back as entries with an
        // empty name, so that the count of two still holds.
        var data = new TournamentPlayerData(1, 0, DateTime.UnixEpoch, [0, 50],
            [new TournamentPlayerResult { Username = null!, Score = 70 }, null!], 0, 1, 0, false);

        GameData.Tournaments.SetTournamentPlayerData("Previous", data, applyTimeOffset: false);
        _host.Restart();
        var read = GameData.Tournaments.Previous!;

        Assert.Equal(["", ""], read.Results.Select(r => r.Username));
        Assert.Equal([0, 50], read.LeagueThresholds);
        Assert.Equal(0, read.GetPlayerLeagueIndex());
        Assert.Equal(read.Results.Length, read.GetLeagueResultsStarter(2));
    }

    [Fact]
    public void A_player_index_outside_the_results_is_no_entry_for_the_leagues()
    {
        var data = Record(2, playerIndex: 5);

        Assert.Equal(0, data.GetPlayerLeagueIndex());
        Assert.Equal(2, data.GetLeagueResultsStarter(0));
    }

    [Fact]
    public void The_finish_time_follows_the_corrected_clock_when_asked()
    {
        var finish = DateTime.UtcNow.AddHours(5);

        GameData.Tournaments.SetTournamentPlayerData("Current", new TournamentPlayerData { TournamentId = 2, FinishDateTime = finish }, applyTimeOffset: true);

        var stored = GameData.Tournaments.Current!.FinishDateTime;
        Assert.InRange(stored - finish, TimeSpan.FromSeconds(-2), TimeSpan.FromSeconds(2));
        Assert.Equal(DateTimeKind.Utc, stored.Kind);

        // DateTime.MinValue leaves no room for a shift to an earlier time, which would throw, so
        // the lowest date has to get through the correction without an overflow.
        GameData.Tournaments.SetTournamentPlayerData("Current", new TournamentPlayerData { TournamentId = 2, FinishDateTime = DateTime.MinValue }, applyTimeOffset: true);
        Assert.True(GameData.Tournaments.Current!.FinishDateTime < DateTime.UnixEpoch);
    }

    [Fact]
    public void League_rewards_are_stored_as_place_and_trophies_entries()
    {
        GameData.Tournaments.LeagueRewards = [new() { [1] = 50, [2] = 30 }, new(), new() { [1] = 10 }];

        Assert.Equal(["1:50|2:30|", "", "1:10|"], new[] { 0, 1, 2 }.Select(i => _host.PlainString($"League{i}Rewards")));

        // 4:x is passed over and 5:6 is kept; the entries after it yield nothing, not even the
        // well-formed 9:9. The next assignment supplies one league, so this text and
        // League2Rewards stay as stored.
        _host.Preferences.SetString("League1Rewards", "4:x|5:6|7|8:9:1||9:9|");
        GameData.Tournaments.LeagueRewards = [new() { [3] = 3 }];

        var leagues = GameData.Tournaments.LeagueRewards;
        Assert.Equal([(3, 3)], leagues[0].Select(e => (e.Key, e.Value)));
        Assert.Equal([(5, 6)], leagues[1].Select(e => (e.Key, e.Value)));
        Assert.Equal([(1, 10)], leagues[2].Select(e => (e.Key, e.Value)));
    }

    [Fact]
    public void Full_tournament_data_needs_a_next_record_which_is_never_written()
    {
        GameData.Tournaments.Previous = Record(2, 0);
        GameData.Tournaments.Current = Record(2, 0);

        Assert.False(GameData.Tournaments.HasFullTournamentsData);
    }

    /// <summary>
    /// Scores fall by 30 from 100 (100, 70, 40, 10, -20), and the position is the index plus one,
    /// even for an index outside the results.
    /// </summary>
    private static TournamentPlayerData Record(int results, int playerIndex) => new(
        7, 1, DateTime.UnixEpoch, [0, 100, 200, 300],
        [.. Enumerable.Range(0, results).Select(j => new TournamentPlayerResult { Username = "p" + j, CharacterId = (byte)j, Score = (short)(100 - 30 * j) })],
        playerIndex, playerIndex + 1, 0, false);

    /// <summary>
    /// Probes keys by name: five results cover the longest record used here, and four thresholds
    /// match Record. A field added to the stored record needs its key here, or a leftover would go
    /// unnoticed.
    /// </summary>
    private IEnumerable<string> StoredKeys()
    {
        var known = new List<string>();
        foreach (var prefix in new[] { "Current" })
        {
            foreach (var suffix in new[] { "TournamentTournamentId", "TournamentObjectiveId", "TournamentFinishDateTime", "TournamentPlayerIndex",
                         "TournamentPlayerPosition", "TournamentPlayerReward", "TournamentHasBooster", "TournamentPlayerResultsCount" })
                known.Add(prefix + suffix);
            for (var j = 0; j < 5; j++)
                known.AddRange(new[] { "Username", "CharacterId", "Score" }.Select(f => $"{prefix}TournamentPlayerResult{j}{f}"));
            for (var i = 0; i < 4; i++)
                known.Add($"{prefix}TournamentThreshold{i}");
        }
        return known.Where(_host.Preferences.HasKey);
    }
}
