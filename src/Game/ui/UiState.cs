/*
 * Static fields and events outlive a scene, so a second run in the same process would start with
 * what the first left behind. One call here clears them, through a type's own ResetState or by
 * setting a public flag directly.
 */
using Korvane.Game;
using Korvane.Services.Ads;
using Korvane.Tutorial;
using Korvane.UI.Components;
using Plindor.Scripts.Logger;
using Plindor.Scripts.Native;

namespace Korvane.UI;

/// <summary>Forgets the process-wide state of the interface and the native bridge, for a fresh run of the game (a test).</summary>
internal static class UiState
{
    public static void ResetState()
    {
        NativeBridge.ResetState();
        PlindorLogger.bDebug = false;
        AdManager.ResetState();
        AdButtonComponent.ResetState();
        FlyingResourceReward.ResetState();
        Windows.RewardWindow.ResetState();
        GameOverVideoComponent.ResetState();
        Screens.LunarNewYearScreen.ResetState();
        Windows.ShopVideoPacksView.ResetState();
        PremiumPackManager.ResetState();
        Korvane.Services.ContentSharing.SharingManager.ResetState();
        Assets.Scripts.Services.RuntimePermissions.RuntimePermissionsHandler.ResetState();
        EscapeComponent.ResetState();
        // Drops the subscribers of the static input events too, so whoever needs them must
        // subscribe again afterwards.
        InputManager.ResetState();
        ScreensManager.ResetState();
        TutorialManager.IsBlockerShown = false;
        TutorialStage.ResetState();
        IceObstacleTutorialTracker.ResetState();
        Screens.Quests.QuestsScreen.WasDisplayed = false;
        DailyRewardsScreen.WasDisplayed = false;
        DailyRewardsScreen.ResetState();
        Windows.ChestWindow.ResetState();
        // Show sets this flag and hiding does not clear it, so it would otherwise carry over into
        // the next run.
        Windows.UpdateGameWindow.WasDisplayed = false;
        Windows.ExpectWindow.WasDisplayed = false;
        Screens.StartScreen.CanDisplayPopup = false;
    }
}
