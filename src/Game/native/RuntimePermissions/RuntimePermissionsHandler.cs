/*
 * Bridges the game's permission requests to a native class and routes the answers back. Static
 * methods reach the native class through the one Instance, whose OnCreated must have run first.
 * The queries return straight away; GrantPermission and GrantPermissions store a callback in a
 * static field, start the native request and return. The answer arrives later as text in one of
 * the two CallbackInternal methods, which takes the stored callback, clears the field and calls
 * it.
 */
using System.Globalization;
using Korvane.Engine;

namespace Assets.Scripts.Services.RuntimePermissions;

/// <summary>
/// The device's runtime permissions through the native permission class: two queries answered at once,
/// the app's settings page, and requests whose answers come back as engine messages to this object.
/// </summary>
public sealed class RuntimePermissionsHandler : SceneSingleton<RuntimePermissionsHandler>
{
    public const string PluginListenerName = "PermissionRequesterListener";
    public const string PermissionGranted = "PERMISSION_GRANTED";
    public const string PermissionDenied = "PERMISSION_DENIED";

    /// <summary>The native permission class; a build setting shared with the native part.</summary>
    public const string PermissionGranterClassName = "com.korvane.permissions.PermissionGranter";

    /// <summary>
    /// One slot for each kind of request, single and multiple: the answer goes to the callback
    /// stored last. Being static, they outlive the scene object until an answer or ResetState
    /// clears them.
    /// </summary>
    private static Action<AndroidPermission, bool>? _permissionGrantedCallback;
    private static Action<bool>? _requestedPermissionsGrantedCallback;

    private NativeClass? _permissionGranterClass;

    protected override void OnCreated()
    {
        base.OnCreated();
        // A duplicate stops here, so it neither creates a native class nor takes the listener's
        // name.
        if (!ReferenceEquals(Instance, this))
            return;
        _permissionGranterClass = new NativeClass((Runtime ?? Runtime.Current!).Native, PermissionGranterClassName);
        if (SceneObject.Name != PluginListenerName)
            SceneObject.Name = PluginListenerName;
    }

    private static NativeClass Native => Instance._permissionGranterClass!;

    /// <summary>
    /// The native side receives the enum's number as text, so READ_PHONE_STATE goes out as "2";
    /// renumbering the enum changes what is requested.
    /// </summary>
    private static string Value(AndroidPermission permission) => ((int)permission).ToString(CultureInfo.InvariantCulture);

    public static bool IsPermissionGranted(AndroidPermission permission)
    {
        var granted = Native.CallStaticBool("isPermissionGranted", Value(permission));
        Log.Info($"Is permission permission {permission} granted: {granted}");
        return granted;
    }

    /// <summary>True while the system would still show its rationale, so a request can still reach the player.</summary>
    public static bool ShowPermissionsExplanation(AndroidPermission permission) =>
        Native.CallStaticBool("showPermissionExplanation", Value(permission));

    public static void ShowAppSettings() => Native.CallStatic("showAppSettings");

    public static void GrantPermission(AndroidPermission permission, Action<AndroidPermission, bool>? callback)
    {
        GameData.Permissions.SetPermissionRequested(permission);
        // Stored before the native call, so an answer that arrives during the call already finds
        // its callback.
        _permissionGrantedCallback = callback;
        Native.CallStatic("grantPermission", Value(permission));
    }

    public static void GrantPermissions(AndroidPermission[] permissions, Action<bool>? callback)
    {
        var values = new string[permissions.Length];
        for (var i = 0; i < permissions.Length; i++)
        {
            GameData.Permissions.SetPermissionRequested(permissions[i]);
            values[i] = Value(permissions[i]);
        }
        _requestedPermissionsGrantedCallback = callback;
        // One comma-separated text carries the whole request: WRITE_EXTERNAL_STORAGE and
        // READ_PHONE_STATE become "0,2".
        Native.CallStatic("grantPermissions", string.Join(",", values));
    }

    /// <summary>"value:PERMISSION_GRANTED" or "value:PERMISSION_DENIED" for the last single request.</summary>
    public void SinglePermissionRequestCallbackInternal(string text)
    {
        Log.Info("SinglePermissionRequestCallbackInternal: " + text);
        if (string.IsNullOrEmpty(text))
            return;
        var parts = text.Split(':');
        // "2:PERMISSION_GRANTED" gives value 2 and its verdict. NumberStyles.None accepts digits
        // only, so "-1" or " 2" is dropped, and a dropped text leaves the callback waiting.
        if (parts.Length != 2 || !int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out var value))
            return;
        if (!Enum.IsDefined(typeof(AndroidPermission), value))
        {
            Log.Warning($"SinglePermissionRequestCallbackInternal: {value} is no permission the game asks for");
            return;
        }
        // One answer per request: a stray later reply finds nothing to call.
        var callback = _permissionGrantedCallback;
        // Cleared before the call, so a callback that starts another request does not lose the one
        // it has just stored.
        _permissionGrantedCallback = null;
        callback?.Invoke((AndroidPermission)value, parts[1] == PermissionGranted);
    }

    /// <summary>
    /// The text is one verdict for the whole group, with no permission values: exactly
    /// PERMISSION_GRANTED gives true, any other non-empty text gives false.
    /// </summary>
    public void MultiPermissionRequestCallbackInternal(string text)
    {
        Log.Info("MultiPermissionRequestCallbackInternal: " + text);
        if (string.IsNullOrEmpty(text))
            return;
        var callback = _requestedPermissionsGrantedCallback;
        _requestedPermissionsGrantedCallback = null;
        callback?.Invoke(text == PermissionGranted);
    }

    internal static void ResetState()
    {
        _permissionGrantedCallback = null;
        _requestedPermissionsGrantedCallback = null;
    }
}
