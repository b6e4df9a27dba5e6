/*
 * Fills one spell icon from its data, choosing the background by whether the spell is passive; a
 * missing image is skipped, and Setup can be called again to show another spell.
 */
using Korvane.Engine;

namespace Korvane.UI;

/// <summary>One picked-up spell: its icon on the active or passive spells' background.</summary>
public class AcquiredSpellElement : Behaviour
{
    [Data] private RectTransform? _rectTransform;
    [Data] private Image? _background;
    [Data] private Image? _icon;

    public Image? Background => _background;

    public Image? Icon => _icon;

    public void Setup(SpellsData.SpellData data)
    {
        if (_background is not null)
            _background.Sprite = data.IsPassive ? GameSettings.PassiveSpellBackgroundSprite : GameSettings.ActiveSpellBackgroundSprite;
        if (_icon is not null)
            _icon.Sprite = data.Icon;
    }
}
