public static partial class GameData
{
    public static class PrivacyPolicy
    {
        /// <summary>
        /// Only a stored 1 reads as agreed; a missing key reads as not agreed.
        /// </summary>
        public static bool IsPrivacyAgree
        {
            get => PrefsStore.GetInt("IsPrivacyAgree", 0) == 1;
            set => PrefsStore.SetInt("IsPrivacyAgree", value ? 1 : 0);
        }
    }
}
