using System.Numerics;
using Korvane.Engine;
using Korvane.Tutorial;
using Korvane.UI.Components.Chests;
using Korvane.UI.Screens;
using Korvane.UI.Screens.Shop;
using SlotState = GameData.LockedChests.SlotData.SlotState;

namespace Korvane.UI;

/// <summary>
/// Where a player who only wants to play on would tap the interface now, for scripted players: "stay"
/// on the quit dialog, the close button of any other window, the daily gift, a ready or affordable chest,
/// the king's gift once it is due (through the shop), anywhere on the start page, the revive offer's way
/// out (the greyed video button, then "no, thanks", or the world to run its clock down) and the restart button.
/// </summary>
public static class InterfaceTapTargets
{
    /// <summary>A screen point (pixels, y up), or null when the interface asks for no tap.</summary>
    public static Vector2? MenuTap(Vector2 screenSize)
    {
        var quit = WindowsManager.QuitDialog;
        if (quit.IsVisible)
            return Shown(quit.CloseButton);
        // A tutorial may lift the element it asks for without its veil: that is pressed first.
        if (TutorialTap() is { } lifted)
            return lifted;
        // A chest that can be unlocked now is; a chest window in any other state is closed below.
        if (WindowsManager.ChestWindow is { IsVisible: true, CanStartUnlock: true } chest && Shown(chest.UnlockButton) is { } unlock)
            return unlock;
        // Any other window that pops up between rounds (a cloud-progress question, a reward) is closed.
        var windows = WindowsManager.Windows;
        for (var i = windows.Count - 1; i >= 0; i--)
            if (windows[i].IsVisible && Shown(windows[i].CloseButton) is { } close)
                return close;
        return ScreensManager.CurrentScreen switch
        {
            DailyRewardsScreen daily => Shown(daily.CollectButton) ?? Shown(daily.AdditionalCloseButton),
            StartScreen when ChestSlotTap() is { } slot => slot,
            StartScreen start when GameData.NextGiftTime.Value < UnbiasedTime.UtcNow && Shown(start.ShopScreenButton) is { } shop => shop,
            ShopScreen when KingsGift() is { InView: true } gift => gift.At,
            StartScreen start when start.TapToStart is { IsInteractive: true } => TapToStartPoint(screenSize),
            GameScreen { ReviveOffer: { IsShown: true } offer } =>
                Shown(offer.DiscardButton) ?? Shown(offer.DisabledAdButton) ?? screenSize * new Vector2(0.5f, 0.92f),
            GameOverScreen over => Shown(over.RestartButton),
            IntroScreen intro when intro.TapButton is { IsInteractive: true, IsHiding: false } tap && tap.SceneObject.ActiveInHierarchy =>
                RectTransform.Of(tap.SceneObject).WorldRect.Center,
            Screens.Quests.QuestsScreen when Runtime.Current?.FindFirst<QuestsTutorial>() is { AcceptHintButton: var accept } && Shown(accept) is { } hint => hint,
            // Any other page that opens by itself between rounds (the quests) is left by its back button.
            Screen other => Shown(other.CloseButton),
            _ => null,
        };
    }

    /// <summary>Where the start page is tapped to start a round: its middle, clear of the buttons around it.</summary>
    public static Vector2 TapToStartPoint(Vector2 screenSize) => screenSize * new Vector2(0.5f, 0.45f);

    /// <summary>
    /// What a tutorial asks to press now: the element lifted above the veil while it is up, else the
    /// dash hint while it shows; null when it asks for nothing.
    /// </summary>
    public static Vector2? TutorialTap()
    {
        if (TutorialManager.Current is not { } tutorial || !tutorial.IsAlive())
            return null;
        if (!TutorialManager.IsBlockerShown)
            return tutorial.IceObstacleTutorialStage is { HintButton: { } hint } ? Shown(hint) : null;
        if (tutorial.TopHighlighted() is not { } element)
            return null;
        if (element.SceneObject.GetComponent<ButtonComponent>() is { } button && (!button.IsInteractive || button.IsHiding))
            return null;
        return element.WorldRect.Center;
    }

    /// <summary>
    /// A drag (screen points, y up) the interface asks for before any tap, or null: the shop's list
    /// pulled until the king's gift, due but scrolled out of sight, comes into view.
    /// </summary>
    public static (Vector2 From, Vector2 To)? MenuDrag()
    {
        if (ScreensManager.CurrentScreen is not ShopScreen || WindowsManager.QuitDialog.IsVisible || KingsGift() is not { InView: false } gift)
            return null;
        foreach (var window in WindowsManager.Windows)
            if (window.IsVisible)
                return null;
        var view = gift.View.WorldRect;
        var pull = Math.Clamp(view.Center.Y - gift.At.Y, -view.Height * 0.4f, view.Height * 0.4f);
        return (view.Center, view.Center + new Vector2(0f, pull));
    }

    // Looked for at every menu tap: the finds go into lists kept for the next look, emptied after it.
    [ThreadStatic] private static List<ShopKingReward>? t_kingTiles;
    [ThreadStatic] private static List<ChestSlot>? t_slots;

    private static TResult? LookThrough<T, TResult>(ref List<T>? kept, Func<List<T>, TResult?> look) where T : class where TResult : struct
    {
        if (Runtime.Current is not { } runtime)
            return null;
        var found = kept ??= [];
        try
        {
            runtime.FindAll(found);
            return look(found);
        }
        finally
        {
            found.Clear();
        }
    }

    // The king's tile that can be taken now, where it is, and whether its scroll list shows it.
    private static (Vector2 At, bool InView, RectTransform View)? KingsGift() => LookThrough(ref t_kingTiles, KingsGift);

    private static (Vector2 At, bool InView, RectTransform View)? KingsGift(List<ShopKingReward> tiles)
    {
        foreach (var tile in tiles)
        {
            if (Shown(tile.Button) is not { } at)
                continue;
            if (tile.GetComponentInParent<ScrollView>() is not { } scroll)
                return (at, true, RectTransform.Of(tile.SceneObject));
            var view = scroll.ViewRect;
            return (at, view.WorldRect.Contains(at), view);
        }
        return null;
    }

    // A ready chest is opened; a free chest is started at once, an affordable one when no unlock runs
    // (a second one at a time costs crowns).
    private static Vector2? ChestSlotTap() => LookThrough(ref t_slots, ChestSlotTap);

    private static Vector2? ChestSlotTap(List<ChestSlot> slots)
    {
        foreach (var slot in slots)
            if (slot.Data.State.Value == SlotState.Unlocked && Shown(slot.Button) is { } ready)
                return ready;
        var unlocking = ChestSlot.IsAnyUnlockInProgress();
        foreach (var slot in slots)
            if (slot.Data.State.Value == SlotState.Occupied && slot.CanStartUnlock
                && (!unlocking || GameData.Tutorial.IsFreeUnlockAvailable(slot.Data.ChestType)) && Shown(slot.Button) is { } waiting)
                return waiting;
        return null;
    }

    internal static Vector2? Shown(ButtonComponent? button) =>
        button is not null && button.SceneObject.ActiveInHierarchy && button.IsInteractive && !button.IsHiding
            ? RectTransform.Of(button.SceneObject).WorldRect.Center
            : null;
}
