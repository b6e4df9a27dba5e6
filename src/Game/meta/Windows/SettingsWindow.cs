/*
 * Binds the settings controls to stored settings and to the systems that must react at once.
 * OnEnabled copies the stored values into the toggles, attaches the handlers and then hides the
 * controls not offered here; OnDisabled detaches the same handlers and releases the pause. Simple
 * switches go through static handlers, while saving progress needs an answer from the sync
 * manager, which comes back through OnSyncAnswered. Several settings are stored as "turned off"
 * flags, so their values are inverted both when read and when written.
 */
using Assets.Scripts.Game;
using Korvane.Engine;
using Korvane.UI.Components;
using Assets.Scripts.Services.SocialNetworking;

namespace Korvane.UI.Windows;

/// <summary>
/// The player's switches behind the header's gear. Each switch writes its setting at once; opening the
/// window only reads them. The header paused the game to open it, so closing it resumes the game unless
/// the adventures window still holds the pause.
/// </summary>
public class SettingsWindow : Window
{
    [Data] private ButtonComponent? _openLanguageWindowButton;
    [Data] private ButtonComponent? _openCreditsWindowButton;
    [Data] private ButtonComponent? _openPrivacyWindowButton;
    [Data] private ToggleComponent? _soundToggle;
    [Data] private ToggleComponent? _bloodToggle;
    [Data] private ToggleComponent? _musicToggle;
    [Data] private ToggleComponent? _orientationToggle;
    [Data] private ToggleComponent? _saveProgressToggle;
    [Data] private ToggleComponent? _hapticFeedbackToggle;
    [Data] private ButtonComponent? _rateUsButton;
    [Data] private ButtonComponent? _openLoginWindowButton;
    [Data] private ButtonComponent? _openLoginOutWindowButton;
    [Data] private ButtonComponent? _openServicesWindowButton;
    [Data] private SceneObject? _openconsumerHotlineWindow;

    /// <summary>
    /// The handlers are kept in fields so that OnDisabled removes the same delegates OnEnabled
    /// added, and reopening the window creates no new ones.
    /// </summary>
    private static readonly Action<ToggleComponent, bool> OnSoundChanged = static (_, on) => SetSounds(on);
    private static readonly Action<ToggleComponent, bool> OnBloodChanged = static (_, on) => GameData.Settings.IsBloodTurnedOff = !on;
    private static readonly Action<ToggleComponent, bool> OnMusicChanged = static (_, on) => SetMusic(on);
    private static readonly Action<ToggleComponent, bool> OnHapticChanged = static (_, on) => GameData.Settings.IsHapticFeedbackTurnedOff = !on;
    private static readonly Action<ToggleComponent, bool> OnOrientationChanged = static (_, on) => SetOrientation(on);
    private static readonly Action<ButtonComponent> OnCreditsClick = static _ => WindowsManager.CreditsWindow.Show();
    private static readonly Action<ButtonComponent> OnLanguageClick = static _ => WindowsManager.LanguageWindow.Show();
    private static readonly Action<ButtonComponent> OnPrivacyClick = static _ => Links.TryOpen(GameSettings.PublisherPrivacyPolicyLink);
    private static readonly Action<ButtonComponent> OnServicesClick = static _ => Links.TryOpen(GameSettings.PublisherTermsOfServiceLink);
    private static readonly Action<ButtonComponent> OnRateUsClick = static _ => SocialNetworksManager.ProcessRateRequest();

    /// <summary>
    /// Filled on the first enabling and reused afterwards. The save-progress handler cannot be
    /// static like the others, since OnSyncAnswered has to detach and reattach this very delegate.
    /// </summary>
    private Action<ToggleComponent, bool>? _onSaveProgressChanged;
    private Action<ButtonComponent>? _onLoginClick;
    private Action<ButtonComponent>? _onLogoutClick;

    protected override void OnEnabled()
    {
        base.OnEnabled();
        // States first, handlers after: opening the window changes no setting.
        SetState(_soundToggle, !GameData.Settings.IsSoundsTurnedOff);
        SetState(_bloodToggle, !GameData.Settings.IsBloodTurnedOff);
        SetState(_musicToggle, !GameData.Settings.IsMusicTurnedOff);
        // The toggle means "locked": any orientation other than AutoRotation shows as on,
        // whichever one it is.
        SetState(_orientationToggle, GameData.Settings.ScreenOrientation != ScreenOrientation.AutoRotation);
        // Stored as "activated", so unlike its neighbours this value is not inverted.
        SetState(_saveProgressToggle, GameData.ProgressSynchronization.GameProgressIsSyncActivated);
        SetState(_hapticFeedbackToggle, !GameData.Settings.IsHapticFeedbackTurnedOff);

        Subscribe(_soundToggle, OnSoundChanged);
        Subscribe(_bloodToggle, OnBloodChanged);
        Subscribe(_musicToggle, OnMusicChanged);
        Subscribe(_hapticFeedbackToggle, OnHapticChanged);
        Subscribe(_orientationToggle, OnOrientationChanged);
        // Must stay below the SetState calls: with the handler attached earlier, showing a stored
        // "on" could start a sync just by opening the window.
        Subscribe(_saveProgressToggle, _onSaveProgressChanged ??= OnSaveProgressChanged);
        ButtonComponent.Subscribe(_openCreditsWindowButton, OnCreditsClick);
        ButtonComponent.Subscribe(_openLanguageWindowButton, OnLanguageClick);
        ButtonComponent.Subscribe(_openPrivacyWindowButton, OnPrivacyClick);
        ButtonComponent.Subscribe(_openServicesWindowButton, OnServicesClick);
        ButtonComponent.Subscribe(_rateUsButton, OnRateUsClick);
        ButtonComponent.Subscribe(_openLoginWindowButton, _onLoginClick ??= static _ => SocialNetworksManager.Authenticate(SocialNetworkType.ChineseGames, null));
        ButtonComponent.Subscribe(_openLoginOutWindowButton, _onLogoutClick ??= static _ => SocialNetworksManager.SignOut(SocialNetworkType.ChineseGames));

        // The language button stays: on the desktop the language is chosen here.
        Hide(_orientationToggle);
        // Hidden controls still receive their state and handlers above, so offering one again
        // takes only the removal of its line here. Hiding is repeated at each enabling, which also
        // covers a control switched on in the meantime.
        Hide(_saveProgressToggle);
        Hide(_bloodToggle);
        Hide(_openLoginWindowButton);
        Hide(_openLoginOutWindowButton);
        _openconsumerHotlineWindow?.SetActive(false);
    }

    protected override void OnDisabled()
    {
        base.OnDisabled();
        // Every subscription made in OnEnabled needs its counterpart here; one left out would be
        // added again at the next opening and run twice per change.
        Unsubscribe(_soundToggle, OnSoundChanged);
        Unsubscribe(_bloodToggle, OnBloodChanged);
        Unsubscribe(_musicToggle, OnMusicChanged);
        Unsubscribe(_hapticFeedbackToggle, OnHapticChanged);
        Unsubscribe(_orientationToggle, OnOrientationChanged);
        Unsubscribe(_saveProgressToggle, _onSaveProgressChanged);
        ButtonComponent.Unsubscribe(_openCreditsWindowButton, OnCreditsClick);
        ButtonComponent.Unsubscribe(_openLanguageWindowButton, OnLanguageClick);
        ButtonComponent.Unsubscribe(_openPrivacyWindowButton, OnPrivacyClick);
        ButtonComponent.Unsubscribe(_openServicesWindowButton, OnServicesClick);
        ButtonComponent.Unsubscribe(_rateUsButton, OnRateUsClick);
        ButtonComponent.Unsubscribe(_openLoginWindowButton, _onLoginClick);
        ButtonComponent.Unsubscribe(_openLoginOutWindowButton, _onLogoutClick);

        // This early return has to stay below the unsubscriptions, which are needed whether or not
        // the game resumes.
        if (WindowsManager.AdventuresWindow.SceneObject.ActiveSelf)
            return;
        GameController.IsGamePaused = false;
        // The clock is put back to normal speed as well as the pause flag being cleared; without a
        // runtime only the flag changes.
        if (Runtime is { } runtime)
            runtime.Clock.TimeScale = 1f;
    }

    private static void SetSounds(bool on)
    {
        // The setting is written before anything is refreshed, so an UpdateState that reads it
        // finds the new value.
        GameData.Settings.IsSoundsTurnedOff = !on;
        UiAudioManager.Instance.UpdateState();
        // Objects switched off now would keep their volumes when switched on again.
        if (Runtime.Current is { } runtime)
            foreach (var helper in runtime.FindAll<SoundSilentModeHelper>(includeInactive: true))
                helper.UpdateState();
    }

    private static void SetMusic(bool on)
    {
        GameData.Settings.IsMusicTurnedOff = !on;
        // Without a music object only the setting is stored, and there is nothing to refresh.
        if (MusicScript.HasInstance)
            MusicScript.Instance.UpdateState();
    }

    /// <summary>
    /// Locking stores the orientation the screen has at this moment, not a fixed one; unlocking
    /// stores AutoRotation, which is what OnEnabled reads back as off.
    /// </summary>
    private static void SetOrientation(bool locked) =>
        GameData.Settings.ScreenOrientation = locked ? CurrentOrientation() : ScreenOrientation.AutoRotation;

    // The window's shape is the screen's orientation on the desktop.
    private static ScreenOrientation CurrentOrientation()
    {
        // A size of 1080 by 1920 gives Portrait and 1920 by 1080 gives LandscapeLeft. A square
        // window, or the zero size used when there is no runtime, also gives LandscapeLeft because
        // the comparison is strict.
        var size = Runtime.Current?.ScreenSize ?? default;
        return size.Y > size.X ? ScreenOrientation.Portrait : ScreenOrientation.LandscapeLeft;
    }

    private void OnSaveProgressChanged(ToggleComponent toggle, bool on)
    {
        // Switching off takes effect at once and signs the player out as well; only switching on
        // has to wait for an answer.
        if (!on)
        {
            GameData.ProgressSynchronization.GameProgressIsSyncActivated = false;
            SocialNetworksManager.SignOut(SocialNetworkType.ChineseGames);
            return;
        }
        var manager = SocialNetworksManager.ProgressSavingManager;
        // Having no saving manager is treated like a failed sync, so the toggle falls back to off
        // instead of staying on with nothing behind it.
        if (manager is null)
        {
            OnSyncAnswered(toggle, false);
            return;
        }
        // The setting is not touched until the callback arrives; until then the toggle shows on
        // while the stored value is still the old one.
        manager.TryToSyncProgress(true, true, result => OnSyncAnswered(toggle, result));
    }

    // A failed sync puts the toggle back off without starting another one.
    private void OnSyncAnswered(ToggleComponent toggle, bool result)
    {
        GameData.ProgressSynchronization.GameProgressIsSyncActivated = result;
        // The handler is detached around the assignment because setting the value to false would
        // otherwise run the switch-off branch, sign-out included. It must be attached again
        // afterwards, or the player's next click would do nothing.
        toggle.State.Changed -= _onSaveProgressChanged;
        toggle.State.Value = result;
        toggle.State.Changed += _onSaveProgressChanged;
    }

    /// <summary>
    /// A toggle that was not assigned in the window's data is skipped, here and in Subscribe and
    /// Unsubscribe, so a layout may leave controls out.
    /// </summary>
    private static void SetState(ToggleComponent? toggle, bool on)
    {
        if (toggle is not null)
            toggle.State.Value = on;
    }

    private static void Subscribe(ToggleComponent? toggle, Action<ToggleComponent, bool> handler)
    {
        if (toggle is not null)
            toggle.State.Changed += handler;
    }

    /// <summary>
    /// The handler may be null too, as the save-progress one is until the first enabling.
    /// </summary>
    private static void Unsubscribe(ToggleComponent? toggle, Action<ToggleComponent, bool>? handler)
    {
        if (toggle is not null && handler is not null)
            toggle.State.Changed -= handler;
    }

    /// <summary>
    /// Switches the element's whole scene object off directly, without going through a Hide of the
    /// component itself.
    /// </summary>
    private static void Hide(DisplayableComponent? element) => element?.SceneObject.SetActive(false);
}
