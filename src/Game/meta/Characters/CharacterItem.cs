using System.Globalization;
using Korvane.Engine;

namespace Korvane.UI.Screens;

/// <summary>One tile of the characters screen: the character's picture, greyed and locked until it is owned, with its level.</summary>
public class CharacterItem : ButtonComponent
{
    [Data] private RectTransform? _rectTransform;
    [Data] private Image? _image;
    [Data] private SceneObject? _lock;
    [Data] private Label? _levelLabel;

    public CharacterController? Character { get; private set; }

    public RectTransform RectTransform => _rectTransform ??= RectTransform.Of(SceneObject);

    public void SetCharacter(CharacterController character)
    {
        Character = character;
        CharacterPicture.Apply(_image, character.PreviewSprite);
        UpdateCharacterState();
    }

    public void UpdateCharacterState()
    {
        if (Character is null)
            return;
        var unlocked = (int)GameData.Characters.IsUnlocked(Character.Id) == (int)SecureBoolean.True;
        _lock?.SetActive(!unlocked);
        if (_image is not null)
            _image.Material = unlocked ? GameSettings.UIDefaultMaterial : GameSettings.UIGrayscaleMaterial;
        if (_levelLabel is not null)
        {
            // The label sits in a badge: the badge goes with it.
            (_levelLabel.Transform.Parent?.SceneObject ?? _levelLabel.SceneObject).SetActive(unlocked);
            _levelLabel.Text = GameData.Characters.GetCharacterLevel(Character.Id).ToString(CultureInfo.InvariantCulture);
        }
    }
}
