public static partial class GameData
{
    /// <summary>The premium-pack offers: which pack is shown now and next, and each pack's own times and counters.</summary>
    public static class PremiumPacks
    {
        /// <summary>
        /// Pack ids are compared by exact characters, so ids that differ only in case get separate
        /// records.
        /// </summary>
        private static readonly Dictionary<string, Data> _data = new(StringComparer.Ordinal);

        /// <summary>
        /// Goes through Storage at each access, whereas a pack's own values sit in PrefsStore
        /// behind a CachedValue.
        /// </summary>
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

        /// <summary>
        /// Later GetData calls make new records that read the store again; a record still held by a
        /// caller keeps its cached values.
        /// </summary>
        internal static void ResetCaches() => _data.Clear();

        /// <summary>One pack's values, each read once and then kept in memory.</summary>
        public class Data
        {
            private readonly string _id;
            /// <summary>
            /// These fields must not become readonly: CachedValue is a mutable struct, so Get and
            /// Set would then work on a copy and the cached value would be lost.
            /// </summary>
            private CachedValue<DateTime> _nextTestDriveTime;
            private CachedValue<DateTime> _expirationTime;
            private CachedValue<bool?> _isAvailable;
            private CachedValue<DateTime> _appearanceTime;
            private CachedValue<DateTime> _nextShowTime;
            private CachedValue<int> _watchedAdsCount;

            // The keys are made with the record (a pack's, as it becomes the offer), not at a first read or
            // write: the start page first asks for the shown time inside a round's reset.
            private readonly string _appearanceTimeKey, _expirationTimeKey, _isAvailableKey, _nextShowTimeKey, _nextTestDriveTimeKey, _watchedAdsCountKey;

            /// <summary>
            /// Each key is the pack id plus a suffix, so a pack "a" keeps its expiration under
            /// "a_ExpirationTime". Changing a suffix would cut players off from values already
            /// stored.
            /// </summary>
            internal Data(string id)
            {
                _id = id;
                _appearanceTimeKey = id + "_AppearanceTime";
                _expirationTimeKey = id + "_ExpirationTime";
                _isAvailableKey = id + "_IsAvailable";
                _nextShowTimeKey = id + "_NextShowTime";
                _nextTestDriveTimeKey = id + "_NextTestDriveTime";
                _watchedAdsCountKey = id + "_WatchedAdsCount";
            }

            public DateTime NextTestDriveTime
            {
                // Never set: the moment of the first read, which is then kept in memory but not
                // written, so a later run starts from its own first read. The record is passed as
                // an argument because a static lambda cannot capture it.
                get => _nextTestDriveTime.Get(this, static data => PrefsStore.GetDateTime(data._nextTestDriveTimeKey, UnbiasedTime.UtcNow));
                set
                {
                    _nextTestDriveTime.Set(value);
                    PrefsStore.SetDateTime(_nextTestDriveTimeKey, value);
                }
            }

            public DateTime ExpirationTime
            {
                // Never set: the default DateTime, the earliest possible time.
                get => _expirationTime.Get(this, static data => ReadIfStored(data._expirationTimeKey, default));
                set
                {
                    _expirationTime.Set(value);
                    PrefsStore.SetDateTime(_expirationTimeKey, value);
                }
            }

            /// <summary>None while the pack has never been judged; setting none deletes the key.</summary>
            public bool? IsAvailable
            {
                // The key is checked first because a plain boolean read could not tell a stored
                // false from a pack that was never judged.
                get => _isAvailable.Get(this, static data => PrefsStore.HasKey(data._isAvailableKey) ? PrefsStore.GetBoolean(data._isAvailableKey, false) : null);
                set
                {
                    // None is cached as a value too, so later reads return it without going back
                    // to the store.
                    _isAvailable.Set(value);
                    if (value.HasValue)
                        PrefsStore.SetBoolean(_isAvailableKey, value.Value);
                    else
                        PrefsStore.DeleteKey(_isAvailableKey);
                }
            }

            public DateTime AppearanceTime
            {
                // The default DateTime stands for a pack with no stored appearance.
                get => _appearanceTime.Get(this, static data => PrefsStore.GetDateTime(data._appearanceTimeKey, default));
                set
                {
                    _appearanceTime.Set(value);
                    PrefsStore.SetDateTime(_appearanceTimeKey, value);
                }
            }

            public DateTime NextShowTime
            {
                // With nothing stored, the time of the first read is used and stays fixed for this
                // record, so it does not move forward with the clock.
                get => _nextShowTime.Get(this, static data => ReadIfStored(data._nextShowTimeKey, UnbiasedTime.UtcNow));
                set
                {
                    _nextShowTime.Set(value);
                    PrefsStore.SetDateTime(_nextShowTimeKey, value);
                }
            }

            public int WatchedAdsCount
            {
                // Starts at 0; callers store the new total, as nothing here increments it.
                get => _watchedAdsCount.Get(this, static data => PrefsStore.GetInt(data._watchedAdsCountKey, 0));
                set
                {
                    _watchedAdsCount.Set(value);
                    PrefsStore.SetInt(_watchedAdsCountKey, value);
                }
            }

            /// <summary>
            /// Leaves the date read out altogether when the key is missing and returns the default
            /// as given.
            /// </summary>
            private static DateTime ReadIfStored(string key, DateTime defaultValue) =>
                PrefsStore.HasKey(key) ? PrefsStore.GetDateTime(key, defaultValue) : defaultValue;
        }
    }
}
