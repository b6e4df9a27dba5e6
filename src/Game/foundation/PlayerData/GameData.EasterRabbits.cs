using System.Globalization;

public static partial class GameData
{
    /// <summary>The rabbit receptions' running totals and reward times, one record per reception id.</summary>
    public static class EasterRabbits
    {
        private static readonly Dictionary<int, Data> _data = [];

        /// <summary>The record of one reception, made on the first request and kept for the run.</summary>
        public static Data GetData(int id)
        {
            if (!_data.TryGetValue(id, out var data))
            {
                data = new Data(id);
                _data[id] = data;
            }
            return data;
        }

        internal static void ResetCaches() => _data.Clear();

        /// <summary>One reception's values, each read once and then kept in memory.</summary>
        public class Data
        {
            private readonly int _id;
            private CachedValue<DateTime> _nextRewardTime;
            private CachedValue<int> _receivedRabbitsCount;

            internal Data(int id) => _id = id;

            /// <summary>Never set: a second ago, so the reception counts at once.</summary>
            public DateTime NextRewardTime
            {
                get => _nextRewardTime.Get(this, static d => PrefsStore.GetDateTime(d.Key("NextRewardTime"), UnbiasedTime.UtcNow.AddSeconds(-1)));
                set
                {
                    _nextRewardTime.Set(value);
                    PrefsStore.SetDateTime(Key("NextRewardTime"), value);
                }
            }

            public int ReceivedRabbitsCount
            {
                get => _receivedRabbitsCount.Get(this, static d => PrefsStore.GetInt(d.Key("ReceivedRabbitsCount"), 0));
                set
                {
                    _receivedRabbitsCount.Set(value);
                    PrefsStore.SetInt(Key("ReceivedRabbitsCount"), value);
                }
            }

            private string Key(string field) => "EasterRabbits_" + _id.ToString(CultureInfo.InvariantCulture) + "_" + field;
        }
    }
}
