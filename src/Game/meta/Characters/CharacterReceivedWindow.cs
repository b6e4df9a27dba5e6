/*
 * Takes the character through the CharacterId setter, which looks it up in the game's list and
 * fills the widgets. Show then hides the share button, decides whether the close button is offered
 * and schedules two sounds. The equip button uses the stored id to change the player's selection
 * and leaves by a path that depends on the current screen. Set CharacterId before the window is
 * seen, because Show does not fill the widgets.
 */
using Korvane.Services.ContentSharing;
using System.Globalization;
using Korvane.Engine;
using Korvane.UI.Screens;

namespace Korvane.UI.Windows;

/// <summary>
/// Celebrates a character the player was just given: its picture, name, first level and weapons, and
/// a button that equips it at once. While the tutorial chest's character is pending it can only be left
/// through that button.
/// </summary>
public class CharacterReceivedWindow : Window
{
    public const string NotFoundMessage = "CharacterReceivedWindow: not found character with id: ";
    public const float FirstSoundDelay = 0.45f;
    public const float SecondSoundDelay = 0.57f;

    [Data] private ButtonComponent? _shareButton;
    [Data] private ButtonComponent? _equipButton;
    [Data] private Image? _characterImage;
    [Data] private TextLocalizator? _characterName;
    [Data] private Label? _levelLabel;
    [Data] private Image[] _weaponIcons = [];

    private string _characterId = "";
    private Action<ButtonComponent>? _onShare;
    private Action<ButtonComponent>? _onEquip;
    private DelayedCallHandle _firstSound;
    private DelayedCallHandle _secondSound;

    public string CharacterId
    {
        get => _characterId;
        set
        {
            _characterId = value;
            CharacterController? character = null;
            // Takes the first entry with this id and stops; a plain scan of the whole list
            // otherwise.
            foreach (var c in GameSettings.CharactersList)
                if (c.Id == value)
                {
                    character = c;
                    break;
                }
            // An unknown id is logged and returns before any widget is touched, so they keep what
            // they showed before.
            if (character is null)
            {
                Log.Error(NotFoundMessage + value, this);
                return;
            }
            CharacterPicture.Apply(_characterImage, character.PreviewSprite);
            _characterName?.SetLocalizationKey(character.Name);
            if (_levelLabel is not null)
                _levelLabel.Text = character.InitialLevel.ToString(CultureInfo.InvariantCulture);
            // Picture, level and weapons come from the character's InitialLevel, not from the
            // level stored for the player.
            CharacterPicture.ApplyWeapons(_weaponIcons, character, character.InitialLevel);
        }
    }

    protected override void OnEnabled()
    {
        base.OnEnabled();
        ButtonComponent.Subscribe(_shareButton, _onShare ??= ShareButtonOnClick);
        ButtonComponent.Subscribe(_equipButton, _onEquip ??= EquipButtonOnClick);
    }

    protected override void OnDisabled()
    {
        base.OnDisabled();
        ButtonComponent.Unsubscribe(_shareButton, _onShare);
        ButtonComponent.Unsubscribe(_equipButton, _onEquip);
    }

    public override void Show()
    {
        base.Show();
        _shareButton?.Hide(true, null);
        // An empty or null id means no tutorial character is pending, and only then is the close
        // button active. It is worked out again at each Show.
        EscapeComponent?.InterfaceButton?.SetActive(string.IsNullOrEmpty(GameData.Tutorial.TutorialChestCharacterId));
        // The sounds come 0.45 s and 0.57 s after Show, so 0.12 s apart, each with a handle of its
        // own.
        DelayedCalls.AfterSeconds(ref _firstSound, FirstSoundDelay, static () => UiAudioManager.Instance.PlayPurchaseWindow1());
        DelayedCalls.AfterSeconds(ref _secondSound, SecondSoundDelay, static () => UiAudioManager.Instance.PlayPurchaseWindow2());
    }

    private void EquipButtonOnClick(ButtonComponent _)
    {
        Hide(false, null);
        var controller = GameController.Instance;
        // The selection changes before the screen does: when the characters page is disabled it
        // puts GameData's selected character back on the stand, which must by then be this one.
        controller.SelectCharacter(_characterId);
        controller.SetCharacter(_characterId, true);
        if (ScreensManager.CurrentScreen is { ScreenName: ScreenName.Characters })
            ScreensManager.OpenPreviousScreen();
        else
            controller.GameReset();
    }

    /// <summary>
    /// The frame is read inside the callback, once the screenshot is done, not at the moment of the
    /// press.
    /// </summary>
    private static void ShareButtonOnClick(ButtonComponent _) =>
        FramesRecorder.TakeScreenshot(static () => SharingManager.ShareScreenshot(FramesRecorder.ScreenshotFrame), true);
}
