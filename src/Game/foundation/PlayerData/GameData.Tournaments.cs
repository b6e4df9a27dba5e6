using System.Globalization;
using System.Text;
using ServerSharedCode.Tournaments;

public static partial class GameData
{
    /// <summary>
    /// The current and previous tournament as the server last reported them, the player's own score
    /// in the running one, the best place and league reached, and the league reward tables.
    /// </summary>
    public static class Tournaments
    {
        private const string CurrentKey = "Current";
        private const string PreviousKey = "Previous";
        private const int NoRecord = -1;
        private const int ThresholdsCount = 4;
        private const int LeaguesCount = 3;

        private const string IdSuffix = "TournamentTournamentId";
        private const string ObjectiveIdSuffix = "TournamentObjectiveId";
        private const string FinishDateTimeSuffix = "TournamentFinishDateTime";
        private const string PlayerIndexSuffix = "TournamentPlayerIndex";
        private const string PlayerPositionSuffix = "TournamentPlayerPosition";
        private const string PlayerRewardSuffix = "TournamentPlayerReward";
        private const string HasBoosterSuffix = "TournamentHasBooster";
        private const string ResultsCountSuffix = "TournamentPlayerResultsCount";
        private const string RewardStepSuffix = "TournamentRewardStep";
        private const string ThresholdSuffix = "TournamentThreshold";

        private const string LocalScoreKey = "LocalTournamentScore";
        private const string TopPlaceKey = "TournamentsTopPlace";
        private const string TopLeagueKey = "TournamentsTopLeague";
        private const string CharacterIdKey = "LocalTournamentCharacterId";
        private const string HasNewDataKey = "HasNewTournamentData";

        public static TournamentPlayerData? Current
        {
            get => GetTournamentPlayerData(CurrentKey);
            set
            {
                SetTournamentPlayerData(CurrentKey, value, true);
                // The server's best for the player raises the local score; an index outside the results is no entry.
                var results = value?.Results;
                if (results is null || value!.PlayerIndex < 0 || value.PlayerIndex >= results.Length)
                    return;
                var own = results[value.PlayerIndex];
                if (own is not null && own.Score > LocalScore)
                    LocalScore = own.Score;
            }
        }

        public static TournamentPlayerData? Previous
        {
            get => GetTournamentPlayerData(PreviousKey);
            set => SetTournamentPlayerData(PreviousKey, value, true);
        }

        /// <summary>The record stored under the prefix, built anew on each read; none when there is no whole record.</summary>
        public static TournamentPlayerData? GetTournamentPlayerData(string key)
        {
            var tournamentId = Storage.GetInt(key + IdSuffix, NoRecord, true);
            if (tournamentId == NoRecord)
                return null;
            var count = Storage.GetInt(key + ResultsCountSuffix, NoRecord, true);
            if (count < 0)
                return null;

            // The count sizes nothing by itself: only results that are there are read, and a record
            // that counts more than it holds is no whole record.
            var results = new List<TournamentPlayerResult>(Math.Min(count, 64));
            for (var j = 0; j < count && Storage.HasKey(ResultKey(key, j, "Username")); j++)
            {
                results.Add(new TournamentPlayerResult
                {
                    Username = Storage.GetString(ResultKey(key, j, "Username"), "", true),
                    CharacterId = unchecked((byte)Storage.GetInt(ResultKey(key, j, "CharacterId"), 0, true)),
                    Score = unchecked((short)Storage.GetInt(ResultKey(key, j, "Score"), 0, true)),
                });
            }
            if (results.Count < count)
                return null;

            // As many thresholds as were stored: a short list must not read back as a list of zeros.
            var thresholds = new List<int>(ThresholdsCount);
            for (var i = 0; i < ThresholdsCount && Storage.HasKey(ThresholdKey(key, i)); i++)
                thresholds.Add(Storage.GetInt(ThresholdKey(key, i), 0, true));

            return new TournamentPlayerData(
                tournamentId,
                Storage.GetInt(key + ObjectiveIdSuffix, 0, true),
                Storage.GetDateTime(key + FinishDateTimeSuffix, default, true),
                [.. thresholds],
                [.. results],
                Storage.GetInt(key + PlayerIndexSuffix, 0, true),
                Storage.GetInt(key + PlayerPositionSuffix, 0, true),
                Storage.GetInt(key + PlayerRewardSuffix, 0, true),
                Storage.GetBoolean(key + HasBoosterSuffix, false, true));
        }

        /// <summary>
        /// Stores the record under the prefix, or deletes it for none. With <paramref name="applyTimeOffset"/>
        /// the finish time is moved from the device clock to the corrected one, so the deadline holds
        /// when the player moves the device clock.
        /// </summary>
        public static void SetTournamentPlayerData(string key, TournamentPlayerData? data, bool applyTimeOffset)
        {
            if (data is null)
            {
                DeleteTournamentPlayerData(key);
                return;
            }

            var results = data.Results ?? [];
            var thresholds = data.LeagueThresholds ?? [];
            var countKey = key + ResultsCountSuffix;
            var previousCount = Storage.GetInt(countKey, NoRecord, true);

            Storage.Set(key + IdSuffix, data.TournamentId);
            Storage.Set(key + ObjectiveIdSuffix, data.ObjectiveId);
            Storage.Set(key + FinishDateTimeSuffix, applyTimeOffset ? ToCorrectedClock(data.FinishDateTime) : data.FinishDateTime);
            Storage.Set(key + PlayerIndexSuffix, data.PlayerIndex);
            Storage.Set(key + PlayerPositionSuffix, data.PlayerPosition);
            Storage.Set(key + PlayerRewardSuffix, data.PlayerReward);
            Storage.Set(key + HasBoosterSuffix, data.HasBooster);

            // The count goes in after the results it counts: until then the record reads as absent.
            Storage.DeleteKey(countKey);
            for (var j = 0; j < results.Length; j++)
            {
                var result = results[j];
                Storage.Set(ResultKey(key, j, "Username"), result?.Username ?? "");
                Storage.Set(ResultKey(key, j, "CharacterId"), result?.CharacterId ?? 0);
                Storage.Set(ResultKey(key, j, "Score"), result?.Score ?? 0);
            }
            for (var j = results.Length; j < previousCount && Storage.HasKey(ResultKey(key, j, "Username")); j++)
                DeleteResult(key, j);
            Storage.Set(countKey, results.Length);

            for (var i = 0; i < ThresholdsCount; i++)
            {
                if (i < thresholds.Length)
                    Storage.Set(ThresholdKey(key, i), thresholds[i]);
                else
                    Storage.DeleteKey(ThresholdKey(key, i));
            }
        }

        public static SecureInt32 LocalScore
        {
            get => new(Storage.GetInt(LocalScoreKey, 0, true));
            set => Storage.Set(LocalScoreKey, (int)value);
        }

        public static int TopPlace
        {
            get => Storage.GetInt(TopPlaceKey, 0, true);
            set => Storage.Set(TopPlaceKey, value);
        }

        public static int TopLeague
        {
            get => Storage.GetInt(TopLeagueKey, 0, true);
            set => Storage.Set(TopLeagueKey, value);
        }

        /// <summary>The serialization index of the character the local score was made with.</summary>
        public static byte CharacterId
        {
            get => unchecked((byte)Storage.GetInt(CharacterIdKey, 0, true));
            set => Storage.Set(CharacterIdKey, (int)value);
        }

        public static bool HasNewData
        {
            get => PrefsStore.GetBoolean(HasNewDataKey, false);
            set => PrefsStore.SetBoolean(HasNewDataKey, value);
        }

        /// <summary>One map per league from place to trophies, stored as "place:trophies|" entries.</summary>
        public static Dictionary<int, int>[] LeagueRewards
        {
            get
            {
                var leagues = new Dictionary<int, int>[LeaguesCount];
                for (var league = 0; league < LeaguesCount; league++)
                    leagues[league] = ParseRewards(PrefsStore.GetString(LeagueRewardsKey(league), "") ?? "");
                return leagues;
            }
            set
            {
                for (var league = 0; league < value.Length && league < LeaguesCount; league++)
                    PrefsStore.SetString(LeagueRewardsKey(league), FormatRewards(value[league]));
            }
        }

        /// <summary>
        /// Whether the previous and the next tournament are both stored. No "Next" record is ever
        /// written, so this reads false and the server is asked for the full data every time.
        /// </summary>
        public static bool HasFullTournamentsData =>
            Storage.GetInt(PreviousKey + IdSuffix, NoRecord, true) != NoRecord
            && Storage.GetInt("Next" + IdSuffix, NoRecord, true) != NoRecord
            && Storage.GetInt(PreviousKey + ResultsCountSuffix, NoRecord, true) != NoRecord
            && Storage.GetInt("Next" + ResultsCountSuffix, NoRecord, true) != NoRecord;

        private static void DeleteTournamentPlayerData(string key)
        {
            Storage.DeleteKey(key + IdSuffix);
            Storage.DeleteKey(key + ObjectiveIdSuffix);
            Storage.DeleteKey(key + FinishDateTimeSuffix);
            Storage.DeleteKey(key + PlayerIndexSuffix);
            Storage.DeleteKey(key + PlayerPositionSuffix);
            Storage.DeleteKey(key + PlayerRewardSuffix);
            Storage.DeleteKey(key + HasBoosterSuffix);
            Storage.DeleteKey(key + RewardStepSuffix);
            var count = Storage.GetInt(key + ResultsCountSuffix, NoRecord, true);
            for (var j = 0; j < count && Storage.HasKey(ResultKey(key, j, "Username")); j++)
                DeleteResult(key, j);
            Storage.DeleteKey(key + ResultsCountSuffix);
            for (var i = 0; i < ThresholdsCount; i++)
                Storage.DeleteKey(ThresholdKey(key, i));
        }

        private static void DeleteResult(string key, int j)
        {
            Storage.DeleteKey(ResultKey(key, j, "Username"));
            Storage.DeleteKey(ResultKey(key, j, "CharacterId"));
            Storage.DeleteKey(ResultKey(key, j, "Score"));
        }

        private static DateTime ToCorrectedClock(DateTime finishDateTime)
        {
            // The server's deadline is measured against the device clock, then moved to the corrected one.
            var deviceUtcNow = UnbiasedTime.DeviceUtcNow;
            var ticks = UnbiasedTime.UtcNow.Ticks + (finishDateTime.Ticks - deviceUtcNow.Ticks);
            return new DateTime(Math.Clamp(ticks, DateTime.MinValue.Ticks, DateTime.MaxValue.Ticks), DateTimeKind.Utc);
        }

        private static Dictionary<int, int> ParseRewards(string text)
        {
            var rewards = new Dictionary<int, int>();
            foreach (var piece in text.Split('|'))
            {
                if (piece.Length == 0)
                    break;
                var parts = piece.Split(':');
                if (parts.Length == 2
                    && int.TryParse(parts[0], NumberStyles.Integer, CultureInfo.InvariantCulture, out var place)
                    && int.TryParse(parts[1], NumberStyles.Integer, CultureInfo.InvariantCulture, out var trophies))
                    rewards[place] = trophies;
            }
            return rewards;
        }

        private static string FormatRewards(Dictionary<int, int> rewards)
        {
            var text = new StringBuilder();
            foreach (var (place, trophies) in rewards)
                text.Append(CultureInfo.InvariantCulture, $"{place}:{trophies}|");
            return text.ToString();
        }

        private static string ResultKey(string key, int index, string field) =>
            key + "TournamentPlayerResult" + index.ToString(CultureInfo.InvariantCulture) + field;

        private static string ThresholdKey(string key, int index) => key + ThresholdSuffix + index.ToString(CultureInfo.InvariantCulture);

        private static string LeagueRewardsKey(int league) => "League" + league.ToString(CultureInfo.InvariantCulture) + "Rewards";
    }
}
