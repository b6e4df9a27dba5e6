using System.Globalization;
using Assets.Scripts.Extentions;

public static partial class GameData
{
    /// <summary>Follower introductions, the rate prompt, and the shop's daily crowns for advertisements.</summary>
    public static class Common
    {
        private const string NextIntroTimeKey = "NextIntroTime";

        /// <summary>From then on a follower introduction is due. Older runs stored it as regional date text, which is rewritten on first read.</summary>
        public static DateTime NextIntroTime
        {
            get
            {
                if (PrefsStore.TryGetDateTime(NextIntroTimeKey, default, out var stored))
                    return stored;
                var text = PrefsStore.GetString(NextIntroTimeKey, "");
                if (!DateTime.TryParse(text, CultureInfo.CurrentCulture, DateTimeStyles.None, out var older))
                    return default;
                NextIntroTime = older;
                return older;
            }
            set => PrefsStore.SetDateTime(NextIntroTimeKey, value);
        }

        public static bool IsRatePopupAvailable
        {
            get => PrefsStore.GetBoolean("IsRatePopupAvailable", true);
            set => PrefsStore.SetBoolean("IsRatePopupAvailable", value);
        }

        public static DateTime NextRatePopupDisplayTime
        {
            get => PrefsStore.GetDateTime("RatePopupNextDisplayTime", default);
            set => PrefsStore.SetDateTime("RatePopupNextDisplayTime", value);
        }

        public static int RateAttemptsCount
        {
            get => PrefsStore.GetInt("RateAttemptsCount", 0);
            set => PrefsStore.SetInt("RateAttemptsCount", value);
        }

        /// <summary>The shop's daily crowns: advertisements watched today and which rewards were taken.</summary>
        public static class ShopCrowns
        {
            /// <summary>Raised each time a reward is marked as collected.</summary>
            public static event Action? RewardCollected;

            public static int AdsWatched
            {
                get => Storage.GetInt("DailyCrownAdsWatched", 0, true);
                set => Storage.Set("DailyCrownAdsWatched", value);
            }

            public static DateTime TargetDateTime
            {
                get => Storage.GetDateTime("DailyCrownAdsTargetDateTime", default, true);
                set => Storage.Set("DailyCrownAdsTargetDateTime", value);
            }

            public static bool IsRewardCollected(int rewardIndex) => Storage.GetBoolean(RewardKey(rewardIndex), false, true);

            public static void SetIsRewardCollected(int rewardIndex, bool value)
            {
                Storage.Set(RewardKey(rewardIndex), value);
                if (value)
                    RewardCollected.SafeInvoke();
            }

            private static string RewardKey(int rewardIndex) => "IsReward" + rewardIndex.ToString(CultureInfo.InvariantCulture) + "Collected";
        }
    }
}
