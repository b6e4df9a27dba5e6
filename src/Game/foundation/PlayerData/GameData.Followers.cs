public static partial class GameData
{
    /// <summary>Rescued followers, the one that accompanies the hero, and the follower test drive.</summary>
    public static class Followers
    {
        private const string SelectedFollowerTypeKey = "SelectedFolowerType";
        private const string TestDriveFollowerTypeKey = "FollowersTestDriveCharacterId";
        private const string NextTestDriveTimeKey = "FollowersNextTestDriveTime";
        private const int NoFollower = -1;

        private static readonly FollowerType[] _followerTypes = Enum.GetValues<FollowerType>();
        private static Observable<FollowerType?>? _selectedFollowerType;

        /// <summary>Every follower type in ascending order.</summary>
        public static FollowerType[] FollowerTypes => _followerTypes;

        public static Observable<FollowerType?> SelectedFollowerType
        {
            get
            {
                if (_selectedFollowerType is null)
                {
                    var stored = PrefsStore.GetInt(SelectedFollowerTypeKey, NoFollower);
                    // A number that names no kind (an older or damaged store) reads as no selection.
                    _selectedFollowerType = new Observable<FollowerType?>(Enum.IsDefined((FollowerType)stored) ? (FollowerType)stored : null);
                    _selectedFollowerType.Changed += static value =>
                        PrefsStore.SetInt(SelectedFollowerTypeKey, value.HasValue ? (int)value.Value : NoFollower);
                }
                return _selectedFollowerType;
            }
        }

        public static bool GetWasFollowerSaved(FollowerType followerType) => PrefsStore.GetInt(SavedKey(followerType), 0) == 1;

        public static void SetWasFollowerSaved(FollowerType followerType, bool value)
        {
            PrefsStore.SetInt(SavedKey(followerType), value ? 1 : 0);
            MarkProgressUpdated();
        }

        /// <summary>The saved followers in ascending order; setting stores every type's flag.</summary>
        public static List<FollowerType> SavedFollowers
        {
            get
            {
                var saved = new List<FollowerType>();
                foreach (var followerType in _followerTypes)
                    if (GetWasFollowerSaved(followerType))
                        saved.Add(followerType);
                return saved;
            }
            set
            {
                foreach (var followerType in _followerTypes)
                    SetWasFollowerSaved(followerType, value.Contains(followerType));
            }
        }

        /// <summary>Stored by name; a name that is no follower type (in exact case) reads as none.</summary>
        public static FollowerType? TestDriveFollowerType
        {
            get
            {
                var name = PrefsStore.GetString(TestDriveFollowerTypeKey, "");
                if (string.IsNullOrEmpty(name))
                    return null;
                foreach (var followerType in _followerTypes)
                    if (string.Equals(followerType.ToString(), name, StringComparison.Ordinal))
                        return followerType;
                return null;
            }
            set => PrefsStore.SetString(TestDriveFollowerTypeKey, value.HasValue ? value.Value.ToString() : "");
        }

        public static DateTime NextTestDriveTime
        {
            get => PrefsStore.GetDateTime(NextTestDriveTimeKey, default);
            set => PrefsStore.SetDateTime(NextTestDriveTimeKey, value);
        }

        /// <summary>The follower on test drive and the Angel are always available; the others once saved.</summary>
        public static bool GetIsFollowerAvailable(FollowerType followerType)
        {
            var testDrive = TestDriveFollowerType;
            if (testDrive.HasValue && testDrive.Value == followerType)
                return true;
            return followerType == FollowerType.Angel || GetWasFollowerSaved(followerType);
        }

        // Asked for every kind at each round reset: the keys are made once.
        private static readonly Dictionary<FollowerType, string> SavedKeys = _followerTypes.ToDictionary(t => t, t => $"Is{t}WasSaved");

        private static string SavedKey(FollowerType followerType) =>
            SavedKeys.TryGetValue(followerType, out var key) ? key : $"Is{followerType}WasSaved";

        internal static void ResetCaches() => _selectedFollowerType = null;
    }
}
