using Korvane.Objectives.Quests;

public static partial class GameData
{
    /// <summary>The three daily quest slots and the quest ids already used, so the picker does not repeat them.</summary>
    public static class Quests
    {
        private const int SlotsCount = 3;
        private const string UnavailableIdsCountKey = "UnavailableQuestIdsCount";
        private const string UnavailableIdKeyPrefix = "UnavailableQuestIds";
        private const int NoQuest = -1;

        private static DataElement[] _data = CreateSlots();

        public static DataElement[] Data => _data;

        /// <summary>The used quest ids in the order they were listed; the same id may appear more than once.</summary>
        public static List<int> UnavailableIds
        {
            get
            {
                var count = PrefsStore.GetInt(UnavailableIdsCountKey, 0);
                var ids = new List<int>(Math.Max(count, 0));
                for (var i = 0; i < count; i++)
                {
                    var id = PrefsStore.GetInt(UnavailableIdKeyPrefix + i, NoQuest);
                    if (id != NoQuest)
                        ids.Add(id);
                }
                return ids;
            }
        }

        public static void AddUnavailableQuestId(int id)
        {
            if (id == NoQuest)
                return;
            var count = PrefsStore.GetInt(UnavailableIdsCountKey, 0);
            PrefsStore.SetInt(UnavailableIdKeyPrefix + count, id);
            PrefsStore.SetInt(UnavailableIdsCountKey, count + 1);
        }

        /// <summary>Keeps only the listed ids that a quest slot holds now, compacted to the front.</summary>
        public static void ClearUnavailableQuestIds()
        {
            var count = PrefsStore.GetInt(UnavailableIdsCountKey, 0);
            var slotsInUse = Math.Min(QuestsManager.MaxQuestsCount, SlotsCount);
            var kept = 0;
            for (var i = 0; i < count; i++)
            {
                var id = PrefsStore.GetInt(UnavailableIdKeyPrefix + i, 0);
                PrefsStore.DeleteKey(UnavailableIdKeyPrefix + i);
                for (var slot = 0; slot < slotsInUse; slot++)
                {
                    if (_data[slot].Id == id)
                    {
                        PrefsStore.SetInt(UnavailableIdKeyPrefix + kept, id);
                        kept++;
                        break;
                    }
                }
            }
            PrefsStore.SetInt(UnavailableIdsCountKey, kept);
        }

        private static DataElement[] CreateSlots()
        {
            var slots = new DataElement[SlotsCount];
            for (var i = 0; i < SlotsCount; i++)
                slots[i] = new DataElement(i);
            return slots;
        }

        internal static void ResetCaches() => _data = CreateSlots();

        /// <summary>One quest slot: which quest it holds, its progress and when it may take a new quest.</summary>
        public class DataElement
        {
            public readonly int Index;
            private bool _isIdCached;
            private int _id;
            private bool _isNextQuestDateTimeCached;
            private DateTime _nextQuestDateTime;

            internal DataElement(int index)
            {
                Index = index;
                _idKey = $"DailyQuest{index}Id";
                _nextQuestDateTimeKey = $"NextDailyQuest{index}AvailabilityDate";
            }

            /// <summary>The quest id, -1 while the slot waits; every id set is also listed as used.</summary>
            public int Id
            {
                get => _isIdCached ? _id : Storage.GetInt(_idKey, NoQuest, true);
                set
                {
                    _id = value;
                    _isIdCached = true;
                    Storage.Set(_idKey, value);
                    AddUnavailableQuestId(value);
                }
            }

            /// <summary>Kept per quest, not per slot; a negative value forgets the quest's progress.</summary>
            public int ProgressCounter
            {
                get => Storage.GetInt(ProgressKey, 0, true);
                set
                {
                    if (value < 0)
                        Storage.DeleteKey(ProgressKey);
                    else
                        Storage.Set(ProgressKey, value);
                }
            }

            public DateTime NextQuestDateTime
            {
                get => _isNextQuestDateTimeCached
                    ? _nextQuestDateTime
                    : Storage.GetDateTime(_nextQuestDateTimeKey, UnbiasedTime.UtcNow.AddHours(-1), true);
                set
                {
                    _nextQuestDateTime = value;
                    _isNextQuestDateTimeCached = true;
                    Storage.Set(_nextQuestDateTimeKey, value);
                }
            }

            // The keys are made with the slot (its page and its quest read them at every showing, the first
            // time at a round's end); the progress key again only for another quest.
            private readonly string _idKey, _nextQuestDateTimeKey;
            private string? _progressKey;
            private int _progressKeyId;

            private string ProgressKey
            {
                get
                {
                    var id = Id;
                    if (_progressKey is null || _progressKeyId != id)
                        (_progressKey, _progressKeyId) = ("DailyQuestProgressCounter" + id, id);
                    return _progressKey;
                }
            }
        }
    }
}
