/*
 * Turns a captured texture into a PNG on disk and hands its path to the native share sheet. A
 * share request goes straight to writing when storage permission is already granted; otherwise the
 * texture is held in a field while the explanation dialog is up. A yes there leads either to the
 * system permission request, whose grant resumes the held share, or to the app's settings page,
 * where the flow ends and the player has to share again.
 */
using Assets.Scripts.Services.RuntimePermissions;
using Korvane.Engine;
using Korvane.UI;
using Korvane.UI.Windows;

namespace Korvane.Services.ContentSharing;

/// <summary>
/// Shares a capture through the system share sheet: the picture is written as a PNG into the data
/// folder, asking first for the storage permission with an explanation when it is not granted.
/// </summary>
public sealed class SharingManager : SceneSingleton<SharingManager>
{
    public const string ShareFileName = "KorvaneShareScreenshot.png";

    /// <summary>The share sheet's native class and the app's file-provider authority; build settings.</summary>
    public const string ShareSheetClassName = "com.korvane.share.ShareSheet";
    public const string FileProviderAuthority = "com.korvane.fileprovider";

    /// <summary>
    /// Held by reference while the dialogs are open; its pixels are read only when Share encodes
    /// them.
    /// </summary>
    private RenderTexture? _renderTexture;
    private Action<bool>? _onExplanationAnswered;
    private Action<Window>? _onSettingsExplanationClosed;
    private Action<AndroidPermission, bool>? _onPermissionAnswered;

    /// <summary>Where the last share wrote its picture, or none yet.</summary>
    public static string? LastSharedPath { get; private set; }

    public static void ShareScreenshot(RenderTexture? renderTexture) => Instance.ShareOrAsk(renderTexture);

    private void ShareOrAsk(RenderTexture? texture)
    {
        // A texture with no pixels counts as nothing captured, so the player isn't asked for a
        // permission with no picture to share.
        if (texture is null || texture.Pixels.IsEmpty)
        {
            Log.Warning("SharingManager: nothing captured yet, so nothing is shared");
            return;
        }
        if (RuntimePermissionsHandler.IsPermissionGranted(AndroidPermission.WRITE_EXTERNAL_STORAGE))
        {
            Share(texture, GameSettings.AndroidAppLink);
            return;
        }
        _renderTexture = texture;
        var dialog = WindowsManager.PermissionsExplanationWindow;
        // Removing the cached delegate before adding it keeps one subscription even if the dialog
        // was shown earlier and never answered. On the first pass the field is null and the
        // removal does nothing.
        dialog.OptionSelected -= _onExplanationAnswered;
        dialog.OptionSelected += _onExplanationAnswered ??= OnExplanationAnswered;
        dialog.Show();
    }

    private void OnExplanationAnswered(bool yes)
    {
        WindowsManager.PermissionsExplanationWindow.OptionSelected -= _onExplanationAnswered;
        if (!yes)
            return;
        const AndroidPermission storage = AndroidPermission.WRITE_EXTERNAL_STORAGE;
        // The system request is made if storage was never requested, is granted by now, or the
        // handler reports an explanation is still due. Requested before, not granted and no
        // explanation due falls through to settings.
        if (!GameData.Permissions.WasPermissionRequested(storage) || RuntimePermissionsHandler.IsPermissionGranted(storage)
            || RuntimePermissionsHandler.ShowPermissionsExplanation(storage))
        {
            RuntimePermissionsHandler.GrantPermission(storage, _onPermissionAnswered ??= OnPermissionAnswered);
            return;
        }
        // Refused for good: only the app's settings page can grant it now.
        var window = WindowsManager.SettingsPermissionExplanation;
        window.Closed -= _onSettingsExplanationClosed;
        window.Closed += _onSettingsExplanationClosed ??= OnSettingsExplanationClosed;
        window.Show();
    }

    private void OnPermissionAnswered(AndroidPermission permission, bool granted)
    {
        // A refusal ends the flow silently.
        if (permission == AndroidPermission.WRITE_EXTERNAL_STORAGE && granted && _renderTexture is { } texture)
            Share(texture, GameSettings.AndroidAppLink);
    }

    private void OnSettingsExplanationClosed(Window window)
    {
        // Detached first, so one closing opens the settings page once.
        window.Closed -= _onSettingsExplanationClosed;
        RuntimePermissionsHandler.ShowAppSettings();
    }

    public static void Share(RenderTexture texture, string appLink)
    {
        var runtime = Instance.Runtime ?? Runtime.Current!;
        if (runtime.PersistentDataPath is not { Length: > 0 } folder)
        {
            Log.Error("SharingManager: this host gives no data folder to write the screenshot to");
            return;
        }
        var path = Path.Combine(folder, ShareFileName);
        try
        {
            Directory.CreateDirectory(folder);
            // The fixed file name means each share overwrites the previous picture.
            File.WriteAllBytes(path, PngEncoder.Encode(texture.Width, texture.Height, texture.Pixels));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"SharingManager: could not write {path}: {e.Message}");
            return;
        }
        // Reached only after a successful write; a failed one leaves the earlier path in place and
        // opens no sheet.
        LastSharedPath = path;
        Log.Info("SharingManager: screenshot written to " + path);
        new NativeClass(runtime.Native, ShareSheetClassName)
            .CallStatic("share", path, LocalizationText.GetText("KorvaneShareTitle"), appLink, "image/png", FileProviderAuthority);
    }

    internal static void ResetState() => LastSharedPath = null;
}
