namespace Korvane.UI.Windows;

/// <summary>Shows a character the player was just given; its showcase comes with the characters screen.</summary>
public class CharacterReceivedWindow : Window
{
    public string CharacterId { get; set; } = "";
}
