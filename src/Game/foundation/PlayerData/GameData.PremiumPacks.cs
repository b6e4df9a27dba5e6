public static partial class GameData
{
    /// <summary>The premium-pack offers: which pack is shown now and next, and each pack's own times and counters.</summary>
    public static class PremiumPacks
    {
        private static readonly Dictionary<string, Data> _data = new(StringComparer.Ordinal);

        public static string CurrentPackId
        {
            get => Storage.GetString("CurrentPackId", "", true);
            set => Storage.Set("CurrentPackId", value);
        }

        public static string NextPackId
        {
            get => Storage.GetString("NextPackId", "", true);
            set => Storage.Set("NextPackId", value);
        }

        /// <summary>The record of one pack, made on the first request and kept for the run.</summary>
        public static Data GetData(string id)
        {
            if (!_data.TryGetValue(id, out var data))
            {
                data = new Data(id);
                _data[id] = data;
            }
            return data;
        }

        internal static void ResetCaches() => _data.Clear();

        /// <summary>One pack's values, each read once and then kept in memory.</summary>
        public class Data
        {
            private readonly string _id;
            private CachedValue<DateTime> _nextTestDriveTime;
            private CachedValue<DateTime> _expirationTime;
            private CachedValue<bool?> _isAvailable;
            private CachedValue<DateTime> _appearanceTime;
            private CachedValue<DateTime> _nextShowTime;
            private CachedValue<int> _watchedAdsCount;

            internal Data(string id) => _id = id;

            public DateTime NextTestDriveTime
            {
                get => _nextTestDriveTime.Get(_id, static id => PrefsStore.GetDateTime(id + "_NextTestDriveTime", UnbiasedTime.UtcNow));
                set
                {
                    _nextTestDriveTime.Set(value);
                    PrefsStore.SetDateTime(_id + "_NextTestDriveTime", value);
                }
            }

            public DateTime ExpirationTime
            {
                get => _expirationTime.Get(_id, static id => ReadIfStored(id + "_ExpirationTime", default));
                set
                {
                    _expirationTime.Set(value);
                    PrefsStore.SetDateTime(_id + "_ExpirationTime", value);
                }
            }

            /// <summary>None while the pack has never been judged; setting none deletes the key.</summary>
            public bool? IsAvailable
            {
                get => _isAvailable.Get(_id, static id => PrefsStore.HasKey(id + "_IsAvailable") ? PrefsStore.GetBoolean(id + "_IsAvailable", false) : null);
                set
                {
                    _isAvailable.Set(value);
                    if (value.HasValue)
                        PrefsStore.SetBoolean(_id + "_IsAvailable", value.Value);
                    else
                        PrefsStore.DeleteKey(_id + "_IsAvailable");
                }
            }

            public DateTime AppearanceTime
            {
                get => _appearanceTime.Get(_id, static id => PrefsStore.GetDateTime(id + "_AppearanceTime", default));
                set
                {
                    _appearanceTime.Set(value);
                    PrefsStore.SetDateTime(_id + "_AppearanceTime", value);
                }
            }

            public DateTime NextShowTime
            {
                get => _nextShowTime.Get(_id, static id => ReadIfStored(id + "_NextShowTime", UnbiasedTime.UtcNow));
                set
                {
                    _nextShowTime.Set(value);
                    PrefsStore.SetDateTime(_id + "_NextShowTime", value);
                }
            }

            public int WatchedAdsCount
            {
                get => _watchedAdsCount.Get(_id, static id => PrefsStore.GetInt(id + "_WatchedAdsCount", 0));
                set
                {
                    _watchedAdsCount.Set(value);
                    PrefsStore.SetInt(_id + "_WatchedAdsCount", value);
                }
            }

            private static DateTime ReadIfStored(string key, DateTime defaultValue) =>
                PrefsStore.HasKey(key) ? PrefsStore.GetDateTime(key, defaultValue) : defaultValue;
        }
    }
}
