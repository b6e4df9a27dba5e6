public static partial class GameData
{
    /// <summary>The shop's rewarded-video counters and times.</summary>
    public static class Shop
    {
        /// <summary>
        /// Until a time is stored, each read gives one day before the current moment and writes
        /// nothing back.
        /// </summary>
        public static DateTime CheckShopDateTime
        {
            get => PrefsStore.GetDateTime("ShopDateTime", UnbiasedTime.Now.AddDays(-1));
            set => PrefsStore.SetDateTime("ShopDateTime", value);
        }

        /// <summary>
        /// Reads 10 until first set; a stored 0 stays 0, and no range is enforced here.
        /// </summary>
        public static int ShopItemVideoNum
        {
            get => PrefsStore.GetInt("ShopItemVideoNum", 10);
            set => PrefsStore.SetInt("ShopItemVideoNum", value);
        }

        /// <summary>
        /// With nothing stored this is an hour ago, so it already lies in the past.
        /// </summary>
        public static DateTime ShopItemVideoDateTime
        {
            get => PrefsStore.GetDateTime("ShopItemVideoDateTime", UnbiasedTime.Now.AddHours(-1));
            set => PrefsStore.SetDateTime("ShopItemVideoDateTime", value);
        }

        /// <summary>
        /// A flag despite its name, false until set.
        /// </summary>
        public static bool ShopItemOpenTime
        {
            get => PrefsStore.GetBoolean("ShopItemOpenTime", false);
            set => PrefsStore.SetBoolean("ShopItemOpenTime", value);
        }
    }
}
