/*
 * Opens the store link from its button, records in a static flag that it has been shown, and
 * refreshes the animator's image state on Show and whenever the preview sprite is replaced.
 */
using Korvane.Engine;

namespace Korvane.UI.Windows;

/// <summary>The new-version notice with the way to the store page; the start page shows it once per run.</summary>
public class UpdateGameWindow : Window
{
    public const string HasImageParameter = "HasImage";

    [Data] private Image? _previewImage;
    [Data] private ButtonComponent? _storeButton;

    private static readonly Action<ButtonComponent> OnStoreClick = static _ => Links.TryOpen(GameSettings.AndroidAppLink);

    /// <summary>
    /// Static, so the mark outlives any one window object; Show sets it and nothing in this class
    /// clears it.
    /// </summary>
    public static bool WasDisplayed { get; set; }

    protected override void OnEnabled()
    {
        base.OnEnabled();
        ButtonComponent.Subscribe(_storeButton, OnStoreClick);
    }

    protected override void OnDisabled()
    {
        base.OnDisabled();
        ButtonComponent.Unsubscribe(_storeButton, OnStoreClick);
    }

    public override void Show()
    {
        WasDisplayed = true;
        base.Show();
        ExpectWindow.SetHasImage(Animator, _previewImage);
    }

    public void SetPreviewImage(Sprite? sprite)
    {
        if (_previewImage is not null)
            _previewImage.Sprite = sprite;
        // Comes after the assignment, so the animator is updated against the new sprite.
        ExpectWindow.SetHasImage(Animator, _previewImage);
    }
}
