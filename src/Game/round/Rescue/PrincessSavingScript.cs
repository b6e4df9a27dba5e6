using Korvane.Services.ContentSharing;
using Korvane.Engine;
using Korvane.Level.Chests;
using Korvane.UI;
using Korvane.UI.Windows;
using Korvane.Units.Followers;

namespace Korvane.Level;

/// <summary>
/// The princess's rescue. Saved before: she is glad and goes home two seconds later. Saved for the first
/// time: the big gift chest opens, the screen flashes, the round ends and resets, and the player is
/// offered to share the moment. The finale's steps are held, so a round reset or a death stops them.
/// </summary>
public class PrincessSavingScript : FollowerSavingScript
{
    public const float TeleportHomeDelay = 2f;
    public const float FlashDelay = 3f;
    public const float ResetDelay = 5f;
    public const float ShareDelay = 7f;

    [Data] private GiftChest? _chestTemplate;
    [Data] private Transform? _chestSpawnTransform;
    private GiftChest? _bigChest;
    private bool _wasSaved;
    private CapturedPrincess? _princess;
    private DelayedCallHandle _homeCall;
    private DelayedCallHandle _flashCall;
    private DelayedCallHandle _resetCall;
    // Static: the finale's own reset destroys this block, and the offer comes two seconds after it.
    private static DelayedCallHandle _shareCall;
    private Action<CharacterController>? _onHeroDied;
    private Action? _onRoundReset;

    public GiftChest? BigChest => _bigChest;

    protected override void OnCreated()
    {
        _wasSaved = GameData.Followers.GetWasFollowerSaved(FollowerType.Princess);
        if (_wasSaved || _chestTemplate is null || _chestSpawnTransform is null)
            return;
        var chest = Runtime!.Instantiate(_chestTemplate.SceneObject, _chestSpawnTransform);
        chest.Transform.LocalPosition = _chestTemplate.Transform.LocalPosition;
        _bigChest = chest.GetComponent<GiftChest>();
    }

    protected override void OnDestroyed()
    {
        DelayedCalls.Stop(ref _homeCall);
        DelayedCalls.Stop(ref _flashCall);
        DelayedCalls.Stop(ref _resetCall);
        UnwatchRound();
    }

    protected override void OnSaved(SceneObject follower)
    {
        _princess = follower.GetComponent<CapturedPrincess>();
        _princess?.Saved();
        if (_wasSaved)
        {
            DelayedCalls.AfterSeconds(ref _homeCall, TeleportHomeDelay, TeleportHome);
            return;
        }
        _bigChest?.TryOpen();
        ScreensManager.CurrentScreen?.Hide(false, null);
        if (GameController.PlayerCharacter is { } hero)
            hero.IsJustStanding = true;
        CharacterController.Died += _onHeroDied ??= OnHeroDied;
        GameController.Reset += _onRoundReset ??= StopFinale;
        DelayedCalls.AfterSeconds(ref _flashCall, FlashDelay, ScreensManager.DisplayFlash);
        DelayedCalls.AfterSeconds(ref _resetCall, ResetDelay, ResetRound);
        DelayedCalls.AfterSeconds(ref _shareCall, ShareDelay, OfferToShare);
    }

    private void TeleportHome()
    {
        if (_princess.IsAlive())
            _princess!.TeleportHome();
    }

    private void ResetRound()
    {
        var controller = GameController.Instance;
        controller.ScoreApply();
        // The reset below would stop the sharing step too: keep it past this one reset.
        UnwatchRound();
        controller.GameReset();
        GameController.isGameStarted = false;
        if (GameController.PlayerCharacter is { } hero)
            hero.IsJustStanding = false;
    }

    private static void OfferToShare() => FramesRecorder.TakeScreenshot(static () => WindowsManager.ShareScreenshotWindow.Show(false, true), false);

    private void OnHeroDied(CharacterController hero)
    {
        hero.IsJustStanding = false;
        StopFinale();
    }

    private void StopFinale()
    {
        DelayedCalls.Stop(ref _flashCall);
        DelayedCalls.Stop(ref _resetCall);
        DelayedCalls.Stop(ref _shareCall);
        UnwatchRound();
    }

    private void UnwatchRound()
    {
        if (_onHeroDied is not null)
            CharacterController.Died -= _onHeroDied;
        if (_onRoundReset is not null)
            GameController.Reset -= _onRoundReset;
    }
}
