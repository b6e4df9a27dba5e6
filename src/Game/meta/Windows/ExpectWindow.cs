/*
 * Shows a notice and tells its animator whether there is a picture, both on Show and whenever the
 * picture changes.
 */
using Korvane.Engine;

namespace Korvane.UI.Windows;

/// <summary>The coming-soon notice, with an optional preview picture.</summary>
public class ExpectWindow : Window
{
    [Data] private Image? _previewImage;

    /// <summary>
    /// Static, so it outlives any one window; nothing in this class resets it.
    /// </summary>
    public static bool WasDisplayed { get; set; }

    public override void Show()
    {
        WasDisplayed = true;
        base.Show();
        SetHasImage(Animator, _previewImage);
    }

    public void SetPreviewImage(Sprite? sprite)
    {
        if (_previewImage is not null)
            _previewImage.Sprite = sprite;
        SetHasImage(Animator, _previewImage);
    }

    /// <summary>
    /// A missing image component counts as no picture.
    /// </summary>
    internal static void SetHasImage(Animator? animator, Image? preview) =>
        animator?.SetBool(UpdateGameWindow.HasImageParameter, preview?.Sprite is not null);
}
