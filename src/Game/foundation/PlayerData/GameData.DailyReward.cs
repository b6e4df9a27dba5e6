public static partial class GameData
{
    /// <summary>The daily-reward calendar: when the next reward is due, when to offer the screen, and which day is next.</summary>
    public static class DailyReward
    {
        private const string NextRewardTimeKey = "NextDailyRewardTime";
        private const string NextDisplayTimeKey = "NextDailyRewardDisplayTime";
        private const string NextRewardIndexKey = "NextDailyRewardIndex";

        public static DateTime NextRewardTime
        {
            get => Storage.GetDateTime(NextRewardTimeKey, default, true);
            set
            {
                Storage.Set(NextRewardTimeKey, value);
                MarkProgressUpdated();
            }
        }

        public static DateTime NextDisplayTime
        {
            get => Storage.GetDateTime(NextDisplayTimeKey, default, true);
            set => Storage.Set(NextDisplayTimeKey, value);
        }

        /// <summary>The day to give next; -1 before the calendar has started.</summary>
        public static int NextRewardIndex
        {
            get => Storage.GetInt(NextRewardIndexKey, -1, true);
            set
            {
                Storage.Set(NextRewardIndexKey, value);
                MarkProgressUpdated();
            }
        }
    }
}
