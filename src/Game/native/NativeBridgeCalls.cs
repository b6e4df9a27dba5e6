using System.Security.Cryptography;
using System.Text;
using Korvane.Engine;
using Plindor.Scripts.Logger;

namespace Plindor.Scripts.Native;

/// <summary>
/// The calls into the app's native part that belong to no helper, and the owner of the native entry
/// class's handle. Creating it installs <see cref="NativeBridge"/> on its own object under the name
/// the native part sends its callbacks to.
/// </summary>
public sealed class NativeBridgeCalls : SceneSingleton<NativeBridgeCalls>
{
    /// <summary>The native entry class; a build setting shared with the native part.</summary>
    public const string NativeEntryClassName = "com.plindor.sdk.PlindorNativeEntry";

    /// <summary>The object the native part addresses its callbacks to; shared with the native part.</summary>
    public const string MessageTargetName = "PlindorNativeBridge";

    private NativeClass? _requestedAndroidCallback;
    private bool isActive;

    /// <summary>The native entry class, made on first use and kept for the run.</summary>
    public static NativeClass SendAndroidSDKFactory
    {
        get
        {
            var calls = Instance;
            var runtime = calls.Runtime ?? Runtime.Current!;
            return calls._requestedAndroidCallback ??= new NativeClass(runtime.Native, NativeEntryClassName);
        }
    }

    public bool IsActive => isActive;

    protected override void OnCreated()
    {
        base.OnCreated();
        if (ReferenceEquals(Instance, this))
            InitNativeBridge();
    }

    public void InitNativeBridge()
    {
        if (isActive)
            return;
        SceneObject.AddComponent<NativeBridge>();
        SceneObject.Name = MessageTargetName;
        isActive = true;
    }

    /// <summary>True when the native part shows its own exit prompt.</summary>
    public static bool Bridge_ExitGame()
    {
        PlindorLogger.Log("Bridge_ExitGame");
        return SendAndroidSDKFactory.CallStaticBool("Android_ExitGame");
    }

    public static void Bridge_MoreGames() => SendAndroidSDKFactory.CallStatic("Android_MoreGames");

    public static void Bridge_InitializeAdsForce()
    {
        PlindorLogger.Log("Bridge_InitializeAdsForce");
        SendAndroidSDKFactory.CallStatic("Android_InitializeAdsForce");
    }

    public static void Bridge_PermissionsAllow(bool allow)
    {
        PlindorLogger.Log("Bridge_PermissionsAllow");
        SendAndroidSDKFactory.CallStatic("Android_PermissionsAllow", allow ? "True" : "False");
    }

    public void Bridge_GetPlatformType(string argument) => PlindorLogger.Log("Bridge_GetPlatformType");

    public void Bridge_GetLanguageType(string argument) => PlindorLogger.Log("Bridge_GetLanguageType");

    /// <summary>The desktop always has a network as far as the game can tell; the engine has no reachability probe.</summary>
    public static bool CheckNetworks() => System.Net.NetworkInformation.NetworkInterface.GetIsNetworkAvailable();

    public static string GetMD5Hash(string text)
    {
        var digest = MD5.HashData(Encoding.UTF8.GetBytes(text));
        return Convert.ToHexStringLower(digest);
    }
}
