using Korvane.Engine;

namespace Korvane.UI.Screens;

/// <summary>Puts a character's preview on an image at the picture's own size, standing on the picture's own pivot.</summary>
public static class CharacterPicture
{
    public static void Apply(Image? image, Sprite? sprite)
    {
        if (image is null)
            return;
        image.Sprite = sprite;
        if (sprite is null)
            return;
        image.RectTransform.Pivot = sprite.Pivot;
        image.SetNativeSize();
    }

    /// <summary>
    /// Fills the images slot by slot with the palette icons of the character's weapons at a level. Each
    /// icon sits in a slot frame (its parent); the frames of slots the character lacks hide.
    /// </summary>
    public static void ApplyWeapons(IReadOnlyList<Image> icons, CharacterController character, int level)
    {
        var i = 0;
        // Slot by slot rather than through the weapons' iterator: each tile tap runs it.
        for (var slot = 0; slot < character.WeaponSlotCount && i < icons.Count; slot++)
        {
            if (character.LevelWeapon(slot, level) is not { } weapon)
                continue;
            icons[i].Sprite = weapon.WeaponPaletteIcon;
            Slot(icons[i]).SetActive(true);
            i++;
        }
        for (; i < icons.Count; i++)
            Slot(icons[i]).SetActive(false);
    }

    private static SceneObject Slot(Image icon) => icon.Transform.Parent?.SceneObject ?? icon.SceneObject;
}
