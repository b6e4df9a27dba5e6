using Assets.Scripts.Services.RuntimePermissions;

public static partial class GameData
{
    /// <summary>Which runtime permissions have been asked for once; nothing forgets a request.</summary>
    public static class Permissions
    {
        public static bool WasPermissionRequested(AndroidPermission permission) => PrefsStore.GetBoolean(Key(permission), false);

        public static void SetPermissionRequested(AndroidPermission permission) => PrefsStore.SetBoolean(Key(permission), true);

        private static string Key(AndroidPermission permission) => "WAS_REQUESTED_" + permission;
    }
}
