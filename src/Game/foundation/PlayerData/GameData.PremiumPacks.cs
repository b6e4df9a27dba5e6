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
            private bool _isNextTestDriveTimeCached;
            private DateTime _nextTestDriveTime;
            private bool _isExpirationTimeCached;
            private DateTime _expirationTime;
            private bool _isIsAvailableCached;
            private bool? _isAvailable;
            private bool _isAppearanceTimeCached;
            private DateTime _appearanceTime;
            private bool _isNextShowTimeCached;
            private DateTime _nextShowTime;
            private bool _isWatchedAdsCountCached;
            private int _watchedAdsCount;

            internal Data(string id) => _id = id;

            public DateTime NextTestDriveTime
            {
                get
                {
                    if (!_isNextTestDriveTimeCached)
                    {
                        _nextTestDriveTime = PrefsStore.GetDateTime(_id + "_NextTestDriveTime", UnbiasedTime.UtcNow);
                        _isNextTestDriveTimeCached = true;
                    }
                    return _nextTestDriveTime;
                }
                set
                {
                    _nextTestDriveTime = value;
                    _isNextTestDriveTimeCached = true;
                    PrefsStore.SetDateTime(_id + "_NextTestDriveTime", value);
                }
            }

            public DateTime ExpirationTime
            {
                get
                {
                    if (!_isExpirationTimeCached)
                    {
                        _expirationTime = ReadIfStored(_id + "_ExpirationTime", default);
                        _isExpirationTimeCached = true;
                    }
                    return _expirationTime;
                }
                set
                {
                    _expirationTime = value;
                    _isExpirationTimeCached = true;
                    PrefsStore.SetDateTime(_id + "_ExpirationTime", value);
                }
            }

            /// <summary>None while the pack has never been judged; setting none deletes the key.</summary>
            public bool? IsAvailable
            {
                get
                {
                    if (!_isIsAvailableCached)
                    {
                        var key = _id + "_IsAvailable";
                        _isAvailable = PrefsStore.HasKey(key) ? PrefsStore.GetBoolean(key, false) : null;
                        _isIsAvailableCached = true;
                    }
                    return _isAvailable;
                }
                set
                {
                    _isAvailable = value;
                    _isIsAvailableCached = true;
                    if (value.HasValue)
                        PrefsStore.SetBoolean(_id + "_IsAvailable", value.Value);
                    else
                        PrefsStore.DeleteKey(_id + "_IsAvailable");
                }
            }

            public DateTime AppearanceTime
            {
                get
                {
                    if (!_isAppearanceTimeCached)
                    {
                        _appearanceTime = PrefsStore.GetDateTime(_id + "_AppearanceTime", default);
                        _isAppearanceTimeCached = true;
                    }
                    return _appearanceTime;
                }
                set
                {
                    _appearanceTime = value;
                    _isAppearanceTimeCached = true;
                    PrefsStore.SetDateTime(_id + "_AppearanceTime", value);
                }
            }

            public DateTime NextShowTime
            {
                get
                {
                    if (!_isNextShowTimeCached)
                    {
                        _nextShowTime = ReadIfStored(_id + "_NextShowTime", UnbiasedTime.UtcNow);
                        _isNextShowTimeCached = true;
                    }
                    return _nextShowTime;
                }
                set
                {
                    _nextShowTime = value;
                    _isNextShowTimeCached = true;
                    PrefsStore.SetDateTime(_id + "_NextShowTime", value);
                }
            }

            public int WatchedAdsCount
            {
                get
                {
                    if (!_isWatchedAdsCountCached)
                    {
                        _watchedAdsCount = PrefsStore.GetInt(_id + "_WatchedAdsCount", 0);
                        _isWatchedAdsCountCached = true;
                    }
                    return _watchedAdsCount;
                }
                set
                {
                    _watchedAdsCount = value;
                    _isWatchedAdsCountCached = true;
                    PrefsStore.SetInt(_id + "_WatchedAdsCount", value);
                }
            }

            private static DateTime ReadIfStored(string key, DateTime defaultValue) =>
                PrefsStore.HasKey(key) ? PrefsStore.GetDateTime(key, defaultValue) : defaultValue;
        }
    }
}
