using Korvane.Engine;

namespace Korvane.UI.Screens;

/// <summary>One picture of a characters row, marked while the player has not collected that character.</summary>
public class CharacterRowItem : Behaviour
{
    [Data] private Image? _image;
    [Data] private SceneObject? _newLabel;

    /// <summary>What pops in: the picture's parent.</summary>
    public SceneObject? AnimatedContent => _image?.Transform.Parent?.SceneObject;

    public void SetCharacter(CharacterController character)
    {
        if (_image is not null)
        {
            _image.Sprite = character.PreviewSprite;
            _image.SetNativeSize();
        }
        _newLabel?.SetActive(!GameData.Characters.IsCollected(character.Id));
    }
}
