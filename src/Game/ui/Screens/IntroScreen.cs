/*
 * Plays a short chain in which each step arms the next. Show waits for a delay, ShowIntroBlock
 * hands the pending block to the level, the camera's arrival reveals the tap button, a tap sends
 * the camera back, and its return opens the start page. The tower decides the variant: coming from
 * there means a spell intro without curtains, any other page means curtains and no spell notice.
 * Camera handlers remove themselves after one use, and OnDisabled removes whichever is still
 * attached.
 */
using Korvane.Engine;
using Korvane.Services.ContentSharing;
using Korvane.UI.Components;

namespace Korvane.UI.Screens;

/// <summary>
/// A story moment in the level: the next follower to rescue, or a spell the tower unlocked. The camera
/// pans to the intro block; once there a tap pans it back and the start page opens.
/// </summary>
public class IntroScreen : Screen
{
    public const string IsIntroFooterEnabledParameter = "IsIntroFooterEnabled";

    [Data] private TapToStartComponent? _tapButton;
    [Data] private float _followerDelay = 0.5f;
    [Data] private float _towerSpellBuildDelay = 1.2f;
    [Data] private Footer? _footer;
    [Data] private DisplayableComponent? _curtains;
    [Data] private ButtonComponent? _shareButton;
    [Data] private DisplayableComponent? _spellUnlockedNotification;

    /// <summary>
    /// The wait between Show and ShowIntroBlock. Hide stops it.
    /// </summary>
    private DelayedCallHandle _delayedCall;
    private Action? _onCameraSetToIsland, _onCameraSetBack, _onTap, _showIntroBlock, _takeScreenshot;
    private Action<ButtonComponent>? _onShare;

    public override ScreenName ScreenName => ScreenName.Intro;

    public TapToStartComponent? TapButton => _tapButton;

    protected override void OnEnabled()
    {
        base.OnEnabled();
        CameraMover.CameraSetToIsland += _onCameraSetToIsland ??= OnCameraSetToIsland;
        if (_tapButton is not null)
            _tapButton.Click += _onTap ??= TapButtonOnClick;
        ButtonComponent.Subscribe(_shareButton, _onShare ??= ShareButtonOnClick);
    }

    protected override void OnDisabled()
    {
        base.OnDisabled();
        CameraMover.CameraSetToIsland -= _onCameraSetToIsland;
        CameraMover.CameraSetBack -= _onCameraSetBack;
        if (_tapButton is not null)
            _tapButton.Click -= _onTap;
        ButtonComponent.Unsubscribe(_shareButton, _onShare);
    }

    public override void Show()
    {
        base.Show();
        // Hidden at once so that a tap cannot send the camera back before it has reached the
        // block. OnCameraSetToIsland shows it again.
        _tapButton?.Hide(true, null);
        var fromTower = ScreensManager.PreviousScreen is { ScreenName: ScreenName.Tower };
        _curtains?.SetActive(!fromTower);
        // Skipped when no page came before this one.
        if (ScreensManager.PreviousScreen is not null)
            GameController.Instance.SetExclam();
        // From the tower the wait is 1.2 seconds by default, otherwise 0.5.
        DelayedCalls.AfterSeconds(ref _delayedCall, fromTower ? _towerSpellBuildDelay : _followerDelay, _showIntroBlock ??= ShowIntroBlock);
        _shareButton?.Hide(true, null);
    }

    private static void ShowIntroBlock()
    {
        var game = GameController.Instance;
        // The block must be handed over before it is reset to 0 below, or the level would be asked
        // for block 0 instead of the pending one.
        LevelController.Instance.ShowIntroBlock(game.IntroBlock);
        MusicScript.Instance.SummerlandStart();
        game.IntroBlock = 0;
    }

    private void OnCameraSetToIsland()
    {
        // Reacts to one arrival per enabling of the page. OnEnabled attaches the handler again.
        CameraMover.CameraSetToIsland -= _onCameraSetToIsland;
        _tapButton?.Show();
        _shareButton?.SceneObject.SetActive(false);
        // Reads back the choice Show made: curtains were switched off only when coming from the
        // tower. A page without curtains is also treated as a spell intro. Changing how Show uses
        // the curtains would change the variant here.
        var spellIntro = _curtains is null || !_curtains.SceneObject.ActiveSelf;
        if (spellIntro)
            _spellUnlockedNotification?.Show();
        else
            _spellUnlockedNotification?.SceneObject.SetActive(false);
        _footer?.Animator?.SetBool(IsIntroFooterEnabledParameter, spellIntro);
    }

    private void TapButtonOnClick()
    {
        LevelController.Instance.ReturnToBegin();
        _tapButton?.Hide(false, null);
        _shareButton?.Hide(false, null);
        _spellUnlockedNotification?.Hide(false, null);
        _footer?.Animator?.SetBool(IsIntroFooterEnabledParameter, false);
        // Attached only after a tap, so a camera return that this page did not ask for does not
        // open the start page.
        CameraMover.CameraSetBack += _onCameraSetBack ??= OnCameraSetBack;
    }

    private void OnCameraSetBack()
    {
        CameraMover.CameraSetBack -= _onCameraSetBack;
        ScreensManager.OpenScreen(ScreenName.Start, false);
    }

    /// <summary>
    /// The sharing runs as the recorder's callback, so it reads ScreenshotFrame when the recorder
    /// calls back and not at the moment of the tap.
    /// </summary>
    private void ShareButtonOnClick(ButtonComponent _) =>
        FramesRecorder.TakeScreenshot(_takeScreenshot ??= static () => SharingManager.ShareScreenshot(FramesRecorder.ScreenshotFrame), true);

    public override void Hide(bool immediate, Action? callback)
    {
        base.Hide(immediate, callback);
        _shareButton?.Hide(immediate, null);
        _curtains?.Hide(immediate, null);
        _spellUnlockedNotification?.Hide(immediate, null);
        // Leaving during the wait must cancel ShowIntroBlock, which would otherwise move the level
        // to the block and use up IntroBlock with the page gone.
        DelayedCalls.Stop(ref _delayedCall);
    }
}
