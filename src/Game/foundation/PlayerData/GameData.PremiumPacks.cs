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

            // Each key is made once and kept: the page's showing writes its shown time each time.
            private string? _appearanceTimeKey, _expirationTimeKey, _isAvailableKey, _nextShowTimeKey, _nextTestDriveTimeKey, _watchedAdsCountKey;

            internal Data(string id) => _id = id;

            private string AppearanceTimeKey => _appearanceTimeKey ??= _id + "_AppearanceTime";
            private string ExpirationTimeKey => _expirationTimeKey ??= _id + "_ExpirationTime";
            private string IsAvailableKey => _isAvailableKey ??= _id + "_IsAvailable";
            private string NextShowTimeKey => _nextShowTimeKey ??= _id + "_NextShowTime";
            private string NextTestDriveTimeKey => _nextTestDriveTimeKey ??= _id + "_NextTestDriveTime";
            private string WatchedAdsCountKey => _watchedAdsCountKey ??= _id + "_WatchedAdsCount";

            public DateTime NextTestDriveTime
            {
                get => _nextTestDriveTime.Get(this, static data => PrefsStore.GetDateTime(data.NextTestDriveTimeKey, UnbiasedTime.UtcNow));
                set
                {
                    _nextTestDriveTime.Set(value);
                    PrefsStore.SetDateTime(NextTestDriveTimeKey, value);
                }
            }

            public DateTime ExpirationTime
            {
                get => _expirationTime.Get(this, static data => ReadIfStored(data.ExpirationTimeKey, default));
                set
                {
                    _expirationTime.Set(value);
                    PrefsStore.SetDateTime(ExpirationTimeKey, value);
                }
            }

            /// <summary>None while the pack has never been judged; setting none deletes the key.</summary>
            public bool? IsAvailable
            {
                get => _isAvailable.Get(this, static data => PrefsStore.HasKey(data.IsAvailableKey) ? PrefsStore.GetBoolean(data.IsAvailableKey, false) : null);
                set
                {
                    _isAvailable.Set(value);
                    if (value.HasValue)
                        PrefsStore.SetBoolean(IsAvailableKey, value.Value);
                    else
                        PrefsStore.DeleteKey(IsAvailableKey);
                }
            }

            public DateTime AppearanceTime
            {
                get => _appearanceTime.Get(this, static data => PrefsStore.GetDateTime(data.AppearanceTimeKey, default));
                set
                {
                    _appearanceTime.Set(value);
                    PrefsStore.SetDateTime(AppearanceTimeKey, value);
                }
            }

            public DateTime NextShowTime
            {
                get => _nextShowTime.Get(this, static data => ReadIfStored(data.NextShowTimeKey, UnbiasedTime.UtcNow));
                set
                {
                    _nextShowTime.Set(value);
                    PrefsStore.SetDateTime(NextShowTimeKey, value);
                }
            }

            public int WatchedAdsCount
            {
                get => _watchedAdsCount.Get(this, static data => PrefsStore.GetInt(data.WatchedAdsCountKey, 0));
                set
                {
                    _watchedAdsCount.Set(value);
                    PrefsStore.SetInt(WatchedAdsCountKey, value);
                }
            }

            private static DateTime ReadIfStored(string key, DateTime defaultValue) =>
                PrefsStore.HasKey(key) ? PrefsStore.GetDateTime(key, defaultValue) : defaultValue;
        }
    }
}
