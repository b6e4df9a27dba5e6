public static partial class GameData
{
    /// <summary>The daily reminder notification.</summary>
    public static class CommonRemind
    {
        /// <summary>Never set: a day ago, so the reminder is due.</summary>
        public static DateTime NextDayCommonRemind
        {
            get => PrefsStore.GetDateTime("NextDayCommonRemind", UnbiasedTime.UtcNow.AddDays(-1));
            set => PrefsStore.SetDateTime("NextDayCommonRemind", value);
        }
    }
}
