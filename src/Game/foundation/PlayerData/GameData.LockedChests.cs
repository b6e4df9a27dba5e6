/*
 * Keeps the chest slots, plus a count and a last spawn date for each rarity, in PrefsStore.
 * TryAddChest looks for the first empty slot, updates the rarity's count and date, fills the slot
 * and then raises ChestAdded. Each SlotData reads a value on its first use and writes every later
 * change straight to the store. ResetCaches replaces the slots, so the next reads come from the
 * store again.
 */
using Assets.Scripts.Extentions;

public static partial class GameData
{
    /// <summary>The four locked-chest slots and the chests gathered per rarity.</summary>
    public static class LockedChests
    {
        private const int SlotsCount = 4;
        private const string IsCommonChestRatePopupShownKey = "IsCommonChestRatePopupShown";

        private static SlotData[] _data = CreateSlots();

        // Read as chests are weighed for every new block: the keys are made once, not per read.
        private static readonly LockedChestRarity[] Rarities = Enum.GetValues<LockedChestRarity>();
        /// <summary>
        /// Maps each rarity to its key, for example Common to "GatheredCommonChestsCount".
        /// </summary>
        private static readonly Dictionary<LockedChestRarity, string> GatheredKeys = KeysOf(static r => "Gathered" + r + "ChestsCount");
        private static readonly Dictionary<LockedChestRarity, string> SpawnDateKeys = KeysOf(static r => r + "ChestSpawnDate");

        /// <summary>
        /// The live array, not a copy; ResetCaches replaces it, so a reference held across a reset
        /// points at the old slots.
        /// </summary>
        public static SlotData[] Data => _data;

        /// <summary>Raised with the slot a new chest went into, or -1 when every slot was full.</summary>
        public static event Action<int>? ChestAdded;

        /// <summary>Puts a chest of the rarity into the first empty slot; false (nothing stored) when all are taken.</summary>
        public static bool TryAddChest(LockedChestRarity type)
        {
            // Stays null when no slot is empty. With slot 0 Occupied and slot 1 Empty, the walk
            // stops at slot 1.
            SlotData? slot = null;
            foreach (var candidate in _data)
            {
                if (candidate.State.Value == SlotData.SlotState.Empty)
                {
                    slot = candidate;
                    break;
                }
            }
            if (slot is null)
            {
                ChestAdded.SafeInvoke(-1);
                return false;
            }

            // Count and spawn date change only once a slot is found, so a refused chest leaves
            // both as they were.
            SetGatheredLockedChestsCountByRarity(type, GetGatheredLockedChestsCountByRarity(type) + 1);
            SetPreviousSpawnDateTime(type, UnbiasedTime.UtcNow);
            // The rarity is set before the state, so code that reacts to the state change reads
            // the new chest's rarity and not the slot's previous one.
            slot.ChestType = type;
            slot.State.Value = SlotData.SlotState.Occupied;
            ChestAdded.SafeInvoke(slot.Index);
            return true;
        }

        public static int GetGatheredLockedChestsCountByRarity(LockedChestRarity rarity) => PrefsStore.GetInt(GatheredKey(rarity), 0);

        /// <summary>
        /// Replaces the total rather than adding to it, and flags the progress as changed for cloud
        /// sync.
        /// </summary>
        public static void SetGatheredLockedChestsCountByRarity(LockedChestRarity rarity, int value)
        {
            PrefsStore.SetInt(GatheredKey(rarity), value);
            MarkProgressUpdated();
        }

        /// <summary>Chests gathered over every rarity; tournament chests are prizes and do not count.</summary>
        public static int GatheredChestsCount
        {
            get
            {
                // Summed from the stored counts at each read: 3 Common and 2 Tournament chests
                // give 3.
                var count = 0;
                foreach (var rarity in Rarities)
                    if (rarity != LockedChestRarity.Tournament)
                        count += GetGatheredLockedChestsCountByRarity(rarity);
                return count;
            }
        }

        /// <summary>When a chest of the rarity last appeared; never: <paramref name="timeOffset"/> seconds before now.</summary>
        public static DateTime GetPreviousSpawnDateTime(LockedChestRarity rarity, float timeOffset) =>
            PrefsStore.GetDateTime(SpawnDateKey(rarity), UnbiasedTime.UtcNow.AddSeconds(-timeOffset));

        public static void SetPreviousSpawnDateTime(LockedChestRarity rarity, DateTime dateTime) =>
            PrefsStore.SetDateTime(SpawnDateKey(rarity), dateTime);

        public static bool IsCommonChestRatePopupShown
        {
            get => PrefsStore.GetBoolean(IsCommonChestRatePopupShownKey, false);
            set => PrefsStore.SetBoolean(IsCommonChestRatePopupShownKey, value);
        }

        /// <summary>
        /// The fallback builds the same text for a number outside the enum, which has no entry in
        /// the dictionary.
        /// </summary>
        private static string GatheredKey(LockedChestRarity rarity) =>
            GatheredKeys.TryGetValue(rarity, out var key) ? key : "Gathered" + rarity + "ChestsCount";

        private static string SpawnDateKey(LockedChestRarity rarity) =>
            SpawnDateKeys.TryGetValue(rarity, out var key) ? key : rarity + "ChestSpawnDate";

        /// <summary>
        /// Runs while the static fields are being initialized, so it asks the enum itself and does
        /// not depend on Rarities being set first.
        /// </summary>
        private static Dictionary<LockedChestRarity, string> KeysOf(Func<LockedChestRarity, string> key)
        {
            var keys = new Dictionary<LockedChestRarity, string>();
            foreach (var rarity in Enum.GetValues<LockedChestRarity>())
                keys[rarity] = key(rarity);
            return keys;
        }

        private static SlotData[] CreateSlots()
        {
            var slots = new SlotData[SlotsCount];
            for (var i = 0; i < SlotsCount; i++)
                slots[i] = new SlotData(i);
            return slots;
        }

        /// <summary>
        /// Drops the old slots together with their observables; subscribers to an old State are not
        /// carried over to the new one.
        /// </summary>
        internal static void ResetCaches() => _data = CreateSlots();

        /// <summary>One chest slot: its state, the chest's rarity and when it unlocks.</summary>
        public class SlotData
        {
            private readonly int _index;
            /// <summary>
            /// Null in this field and the next two means not read from the store yet.
            /// </summary>
            private Observable<SlotState>? _state;
            private LockedChestRarity? _type;
            private DateTime? _unlockDateTime;

            internal SlotData(int index) => _index = index;

            /// <summary>
            /// The numbers are what the store holds, so changing one would alter the meaning of
            /// slots already saved.
            /// </summary>
            public enum SlotState
            {
                Empty = 0,
                Occupied = 1,
                UnlockInProgress = 2,
                Unlocked = 3,
            }

            public int Index => _index;

            public Observable<SlotState> State
            {
                get
                {
                    if (_state is null)
                    {
                        // The handler is attached after the stored number is loaded, so loading
                        // writes nothing back. From then on each change of the observable is saved
                        // under this slot's key, such as "Slot2State".
                        var key = $"Slot{_index}State";
                        _state = new Observable<SlotState>((SlotState)PrefsStore.GetInt(key, (int)SlotState.Empty));
                        _state.Changed += value => PrefsStore.SetInt(key, (int)value);
                    }
                    return _state;
                }
            }

            public LockedChestRarity ChestType
            {
                // Reads the store once and then answers from memory; a slot with no stored rarity
                // reads as Common.
                get => _type ??= (LockedChestRarity)PrefsStore.GetInt($"Slot{_index}ChestRarity", (int)LockedChestRarity.Common);
                set
                {
                    _type = value;
                    PrefsStore.SetInt($"Slot{_index}ChestRarity", (int)value);
                }
            }

            public DateTime ChestUnlockDateTime
            {
                // A slot whose time was never stored gives the default DateTime, which is also
                // kept in memory.
                get => _unlockDateTime ??= PrefsStore.GetDateTime($"Slot{_index}UnlockTime", default);
                set
                {
                    _unlockDateTime = value;
                    PrefsStore.SetDateTime($"Slot{_index}UnlockTime", value);
                }
            }
        }
    }
}
