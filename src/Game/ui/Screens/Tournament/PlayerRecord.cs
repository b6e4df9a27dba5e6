/*
 * Passes a winner's sprite and name through to an image and a label, doing nothing for a reference
 * that is unset.
 */
using Korvane.Engine;

namespace Korvane.UI.Screens.Tournament;

/// <summary>A winner of a finished tournament: the character played and the name.</summary>
public class PlayerRecord : Behaviour
{
    [Data] private Image? _characterImage;
    [Data] private Label? _username;

    public Sprite? CharacterIcon
    {
        get => _characterImage?.Sprite;
        set
        {
            if (_characterImage is null)
                return;
            _characterImage.Sprite = value;
            // Must come after the sprite is assigned, because the native size is taken from it.
            _characterImage.SetNativeSize();
        }
    }

    public string Username
    {
        get => _username?.Text ?? "";
        set
        {
            if (_username is not null)
                _username.Text = value;
        }
    }
}
