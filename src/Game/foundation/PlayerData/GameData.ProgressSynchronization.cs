public static partial class GameData
{
    /// <summary>Whether cloud saving is on, and the account this device last synced with.</summary>
    public static class ProgressSynchronization
    {
        /// <summary>
        /// Stored as 1 or 0, but any number above zero reads as on; a missing key reads as off.
        /// </summary>
        public static bool GameProgressIsSyncActivated
        {
            get => PrefsStore.GetInt("GameProgressIsSyncActivated", 0) > 0;
            set => PrefsStore.SetInt("GameProgressIsSyncActivated", value ? 1 : 0);
        }

        /// <summary>
        /// The stored key differs from the property's name, so renaming the key would lose the
        /// saved account. With nothing stored this reads as an empty string, not null.
        /// </summary>
        public static string GameProgressSyncAccountId
        {
            get => PrefsStore.GetString("GameProgressSyncedLocalSocialNetworkAccountId", "") ?? "";
            set => PrefsStore.SetString("GameProgressSyncedLocalSocialNetworkAccountId", value);
        }

        /// <summary>
        /// Stored apart from the id: setting one leaves the other as it was.
        /// </summary>
        public static string GameProgressSyncAccountName
        {
            get => PrefsStore.GetString("GameProgressSyncedLocalSocialNetworkAccountName", "") ?? "";
            set => PrefsStore.SetString("GameProgressSyncedLocalSocialNetworkAccountName", value);
        }
    }
}
