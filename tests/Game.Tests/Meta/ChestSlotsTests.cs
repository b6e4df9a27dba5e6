/*
 * Runs the start page's chest slots in a hosted main scene: a test puts chests and balances into
 * the static GameData, steps frames, clicks a slot view and then a button in the chest window, and
 * reads the outcome back from GameData. Refusals and second unlocks lead on to the deficit and
 * parallel unlock windows, which are checked the same way. Changes made behind a slot view's back
 * need Refresh before the view is clicked or read. Game data, windows, clock and chest catalogue
 * are reached through statics, so a test that alters the catalogue must do it through
 * SetRarePrice, which lets Dispose put it back.
 */
using Korvane.Engine;
using Korvane.Game.Tests.UI;
using Korvane.LockedChests;
using Korvane.UI;
using Korvane.UI.Components.Chests;
using Korvane.UI.Windows;
using SlotState = GameData.LockedChests.SlotData.SlotState;

namespace Korvane.Game.Tests.Meta;

/// <summary>The locked-chest cycle on the start page: a chest fills a slot, is paid and unlocks on the trusted clock, and opens for its hero and stars.</summary>
public sealed class ChestSlotsTests : IDisposable
{
    private readonly MainSceneHost _main = new(sessions: 8);

    /// <summary>
    /// Null until a test changes the rare chest's price, then the price to put back. Dispose takes
    /// null to mean that there is nothing to restore.
    /// </summary>
    private Money? _rarePrice;

    public void Dispose()
    {
        // The catalogue outlives the test: a changed price goes back.
        if (_rarePrice is not null)
            UiFixture.SetData(Row(LockedChestRarity.Rare), "_unlockPrice", _rarePrice);
        _main.Dispose();
    }

    private void SetRarePrice(Money price)
    {
        // Only the first call stores the price. A second call in the same test would otherwise
        // remember its predecessor's test price, and Dispose would write that into the catalogue.
        _rarePrice ??= Row(LockedChestRarity.Rare).UnlockPrice;
        UiFixture.SetData(Row(LockedChestRarity.Rare), "_unlockPrice", price);
    }

    private static GameData.LockedChests.SlotData Slot(int i) => GameData.LockedChests.Data[i];

    /// <summary>
    /// Matches on the slot's own index, as the order in which the scene returns its views need not
    /// be the slot order. Single throws when no view or more than one carries the index.
    /// </summary>
    private ChestSlot SlotView(int i) => _main.Game.Runtime.FindAll<ChestSlot>(includeInactive: true).Single(s => s.Data.Index == i);

    private static ChestWindow Window => WindowsManager.ChestWindow;

    private static LockedChestDescription Row(LockedChestRarity rarity) => LockedChestsDescriptions.Get(rarity)!;

    private static int Coins
    {
        // Reads the balance as a whole number. The setter below writes it directly, without going
        // through a purchase or a reward.
        get => (int)GameData.Resources.Coins.Value;
        set => GameData.Resources.Coins.Value = value;
    }

    // The slots read their chests' unlock times when shown: a test that changes them shows them again.
    private void Refresh()
    {
        foreach (var view in _main.Game.Runtime.FindAll<ChestSlot>(includeInactive: true))
        {
            view.SceneObject.SetActive(false);
            view.SceneObject.SetActive(true);
        }
        // The frame lets the views that were just shown again update before a test clicks them or
        // reads their labels.
        _main.Step();
    }

    private void Click(ChestSlot slot)
    {
        // The click runs its handlers at once; the frame after it lets the window that it opened
        // settle. Tests that must see the state straight after a press call PerformClick
        // themselves.
        slot.Button!.PerformClick();
        _main.Step();
    }

    [Fact]
    public void Chests_fill_the_first_empty_slots_and_the_panel_shows_them_on_the_start_page()
    {
        Assert.True(GameData.LockedChests.TryAddChest(LockedChestRarity.Common));
        Assert.True(GameData.LockedChests.TryAddChest(LockedChestRarity.Rare));
        _main.Step(30);

        // Two chests go into slots 0 and 1 in the order they were added, so slot 1 must hold the
        // rare one, which the price label below confirms.
        Assert.Equal([SlotState.Occupied, SlotState.Occupied, SlotState.Empty, SlotState.Empty], GameData.LockedChests.Data.Select(s => s.State.Value));
        Assert.True(_main.Game.Runtime.FindFirst<ChestPanel>()!.SceneObject.ActiveInHierarchy);
        Assert.True(SlotView(1).Transform.Find("Chest")!.SceneObject.ActiveSelf);
        Assert.Equal(Row(LockedChestRarity.Rare).UnlockPrice.ToString(), SlotView(1).Transform.Find("Price")!.SceneObject.GetComponent<Label>()!.Text);
    }

    [Fact]
    public void A_paid_unlock_charges_the_price_and_ends_on_the_trusted_clock_then_the_chest_opens_for_a_hero_and_its_stars_once()
    {
        GameData.LockedChests.TryAddChest(LockedChestRarity.Common);
        var row = Row(LockedChestRarity.Common);
        // The 7 coins over the price make the charge exact: a wrong amount, a double charge or an
        // emptied balance would all leave something other than 7.
        Coins = row.UnlockPrice + 7;
        _main.Step();
        Click(SlotView(0));
        Assert.True(Window.IsShown);

        Window.UnlockButton!.PerformClick();

        Assert.Equal(7, Coins);
        Assert.Equal(SlotState.UnlockInProgress, Slot(0).State.Value);
        // The remaining time is measured a moment after the click, so it can only be at or just
        // under the full unlock time; two seconds are allowed for a slow run.
        Assert.InRange((Slot(0).ChestUnlockDateTime - UnbiasedTime.UtcNow).TotalSeconds, row.UnlockTime - 2, row.UnlockTime);

        // The unlock time runs out: the slot sees it on its next frame.
        Slot(0).ChestUnlockDateTime = UnbiasedTime.UtcNow.AddSeconds(-1);
        Refresh();
        _main.Step(30);
        Assert.Equal(SlotState.Unlocked, Slot(0).State.Value);

        // Read before the click that opens the chest, so that stars granted at any later point, on
        // opening or on closing, count in the final difference.
        var stars = (int)GameData.Resources.Stars.Value;
        Click(SlotView(0));
        // The slot is free as soon as the chest is opened, before the reveal has played or the
        // window is closed.
        Assert.Equal(SlotState.Empty, Slot(0).State.Value);
        Assert.Contains(row.Characters, c => c.Id == Window.ReceivedCharacterId);
        Assert.True(GameData.Characters.IsCollected(Window.ReceivedCharacterId));
        _main.Step(60 * 6);
        Window.OnCloseClick(null);
        _main.Step(60);
        // An exact sum, so stars paid both by the opening and by the closing of the window would
        // fail here.
        Assert.Equal(stars + row.StarsCount, (int)GameData.Resources.Stars.Value);
    }

    [Fact]
    public void An_owned_hero_levels_up_and_still_pays_its_stars_only_once()
    {
        // The tutorial chest holds a single hero, so the one unlocked here is surely the one the
        // chest gives.
        var row = Row(LockedChestRarity.Tutorial);
        var hero = row.Characters[0];
        GameData.Characters.Unlock(hero.Id);
        GameData.Characters.SetCharacterLevel(hero.Id, 2);
        var stars = (int)GameData.Resources.Stars.Value;

        // Opens the window on a chest row directly, so no slot, price or unlock time takes part.
        Window.DisplayUnlockedState(row);
        _main.Step(60 * 6);
        // Applies rewards that are still on their way, so the balance below is final.
        ResourceRewardEffect.Instance.ApplyAll();

        // Level 2 was set by hand, and the duplicate hero raises it by exactly one to 3.
        Assert.Equal(3, GameData.Characters.GetCharacterLevel(hero.Id));
        Assert.Equal(stars + row.StarsCount, (int)GameData.Resources.Stars.Value);
    }

    [Theory]
    // Before the stars set off, and while they fly.
    [InlineData(10)]
    [InlineData(100)]
    public void A_game_killed_after_opening_a_chest_has_its_stars_stored(int frames)
    {
        var row = Row(LockedChestRarity.Rare);
        var stars = (int)GameData.Resources.Stars.Value;
        Window.DisplayUnlockedState(row);
        _main.Step(frames);

        // No quit runs: what the store holds is all a killed game keeps.
        Assert.Equal(stars + row.StarsCount, GameData.Storage.GetInt("Stars", 0, useCachedValue: false));
        // Lets the stars land and then applies what is left. The balance must still be up by one
        // reward only: stars stored early may not be added again on arrival.
        _main.Step(60 * 4);
        ResourceRewardEffect.Instance.ApplyAll();
        Assert.Equal(stars + row.StarsCount, (int)GameData.Resources.Stars.Value);
    }

    [Fact]
    public void The_window_shows_what_a_chest_may_hold_in_the_characters_row_popping_in_anew_for_each_chest()
    {
        var epic = Row(LockedChestRarity.Epic);
        Window.DisplayOccupiedState(epic, null, null);
        _main.Step();
        var row = Window.CharactersRow!;
        Assert.True(row.SceneObject.ActiveInHierarchy);
        Assert.Equal(epic.Characters.Count, row.Items.Count(i => i.SceneObject.ActiveSelf));
        // After one frame only the start of the row has popped in. First on and last off together
        // show that the items appear one after another, which needs a chest with several heroes.
        Assert.True(row.Items[0].AnimatedContent!.ActiveSelf);
        Assert.False(row.Items[^1].AnimatedContent!.ActiveSelf);
        _main.Game.Host.RunSeconds(1f);
        Assert.All(row.Items, i => Assert.True(i.AnimatedContent!.ActiveSelf));

        Window.Hide(true, null);
        Window.DisplayOccupiedState(Row(LockedChestRarity.Tutorial), null, null);

        // One helmet now: the first item is reused and pops in again, the second stays off.
        Assert.True(row.SceneObject.ActiveInHierarchy);
        Assert.True(row.Items[0].SceneObject.ActiveSelf);
        // Checked before any frame runs: the content was on for the epic chest, so finding it off
        // shows that the animation was reset and not carried over.
        Assert.False(row.Items[0].AnimatedContent!.ActiveSelf);
        Assert.False(row.Items[1].SceneObject.ActiveSelf);
        _main.Step();
        Assert.True(row.Items[0].AnimatedContent!.ActiveSelf);
    }

    [Fact]
    public void The_tutorial_chest_starts_for_free_once()
    {
        GameData.LockedChests.TryAddChest(LockedChestRarity.Tutorial);
        // With no coins at all, the unlock below can only start if it is free.
        Coins = 0;
        _main.Step();
        Assert.True(SlotView(0).Transform.Find("Occupied/Free")!.SceneObject.ActiveSelf);
        Click(SlotView(0));

        Window.UnlockButton!.PerformClick();

        Assert.Equal(SlotState.UnlockInProgress, Slot(0).State.Value);
        Assert.True(GameData.Tutorial.IsFreeLockedChestUsed);
        // The free start is used up by the press itself, so a later tutorial chest no longer gets
        // it.
        Assert.False(GameData.Tutorial.IsFreeUnlockAvailable(LockedChestRarity.Tutorial));
        Assert.Equal(0, Coins);
    }

    [Fact]
    public void Short_of_the_price_the_deficit_window_opens_and_nothing_changes()
    {
        GameData.LockedChests.TryAddChest(LockedChestRarity.Epic);
        // One coin under the price is the closest miss: for 1000 coins the balance is 999, and it
        // must come out untouched.
        Coins = Row(LockedChestRarity.Epic).UnlockPrice - 1;
        _main.Step();
        Click(SlotView(0));

        Window.UnlockButton!.PerformClick();

        Assert.Equal(SlotState.Occupied, Slot(0).State.Value);
        Assert.True(WindowsManager.ResourceDeficitWindow.IsShown);
        Assert.Equal(Row(LockedChestRarity.Epic).UnlockPrice - 1, Coins);
    }

    [Theory]
    // Crowns for the parallel unlock, coins for the chest: both paid, or neither when short.
    [InlineData(20, 1000, true)]
    [InlineData(19, 1000, false)]
    public void A_second_unlock_goes_through_the_parallel_unlock_window(int crowns, int coins, bool started)
    {
        GameData.LockedChests.TryAddChest(LockedChestRarity.Common);
        GameData.LockedChests.TryAddChest(LockedChestRarity.Rare);
        // Puts the first chest into a running unlock by hand, so no price is paid for it and the
        // balances set below are exactly what the second unlock starts from.
        Slot(0).ChestUnlockDateTime = UnbiasedTime.UtcNow.AddHours(1);
        Slot(0).State.Value = SlotState.UnlockInProgress;
        GameData.Resources.Crowns.Value = crowns;
        Coins = coins;
        Refresh();
        Click(SlotView(1));

        Window.UnlockButton!.PerformClick();
        var parallel = WindowsManager.ParallelChestUnlockWindow;
        Assert.True(parallel.IsShown);
        // The chest window's button only leads to the parallel window here. Nothing starts and
        // nothing is charged until the crowns are paid there.
        Assert.Equal(SlotState.Occupied, Slot(1).State.Value);
        parallel.PayCrownsButton!.PerformClick();

        Assert.Equal(started ? SlotState.UnlockInProgress : SlotState.Occupied, Slot(1).State.Value);
        Assert.Equal(started ? 0 : crowns, (int)GameData.Resources.Crowns.Value);
        // With 20 crowns and 1000 coins the unlock leaves 0 crowns and 1000 - 500 = 500 coins.
        // With 19 crowns both balances stay as they were, though the coins alone would have been
        // enough.
        Assert.Equal(started ? coins - Row(LockedChestRarity.Rare).UnlockPrice : coins, Coins);
    }

    [Theory]
    // The coins went elsewhere while the parallel window was up; or the chest itself costs crowns, 20 more than the 30 at hand.
    [InlineData(ResourceType.Coins, 10, 20, ResourceType.Coins)]
    [InlineData(ResourceType.Crowns, 1000, 30, ResourceType.Crowns)]
    public void The_parallel_unlock_takes_its_crowns_only_when_the_chests_own_price_is_at_hand_too(ResourceType chestPriceType, int coins, int crowns, ResourceType shortOf)
    {
        GameData.LockedChests.TryAddChest(LockedChestRarity.Common);
        GameData.LockedChests.TryAddChest(LockedChestRarity.Rare);
        Slot(0).ChestUnlockDateTime = UnbiasedTime.UtcNow.AddHours(1);
        Slot(0).State.Value = SlotState.UnlockInProgress;
        SetRarePrice(new Money(chestPriceType == ResourceType.Crowns ? 30 : 500, chestPriceType));
        GameData.Resources.Crowns.Value = crowns;
        // Enough coins to get past the chest window in either case. The case's own balance is set
        // only once the parallel window is up, so the price has to be checked again at payment.
        Coins = 1000;
        Refresh();
        Click(SlotView(1));
        Window.UnlockButton!.PerformClick();
        Assert.True(WindowsManager.ParallelChestUnlockWindow.IsShown);

        Coins = coins;
        WindowsManager.ParallelChestUnlockWindow.PayCrownsButton!.PerformClick();

        Assert.Equal(SlotState.Occupied, Slot(1).State.Value);
        // Both balances are compared together: in the first case the 20 crowns would cover the
        // parallel unlock, but they must not be taken while the 500 coins are missing.
        Assert.Equal((coins, crowns), (Coins, (int)GameData.Resources.Crowns.Value));
        Assert.True(WindowsManager.ResourceDeficitWindow.IsShown);
        Assert.Equal(shortOf, WindowsManager.ResourceDeficitWindow.ResourceType);
    }

    [Fact]
    public void Paying_for_one_chest_takes_the_start_now_video_off_every_other_slot()
    {
        // Reports a rewarded video as ready, so that whether it is offered depends on the chest
        // and the balances alone.
        _main.Native.Answers["Android_RewardVideoIsAvailable"] = true;
        GameData.LockedChests.TryAddChest(LockedChestRarity.Common);
        GameData.LockedChests.TryAddChest(LockedChestRarity.Rare);
        // Enough for the rare chest, so no video; paying the common one leaves it 100 short.
        Coins = 600;
        _main.Step();
        var video = SlotView(1).AdButton!;
        Assert.False(video.SceneObject.ActiveSelf);
        Click(SlotView(0));

        Window.UnlockButton!.PerformClick();
        _main.Step();

        Assert.Equal(SlotState.UnlockInProgress, Slot(0).State.Value);
        // The common chest took 200 of the 600. The rare one is now 100 short, which would earn it
        // a video if no other chest were unlocking.
        Assert.Equal(400, Coins);
        Assert.False(video.SceneObject.ActiveSelf);
        // A video that finishes for it all the same starts nothing and keeps the coins.
        video.AdTag = ChestSlot.StartNowTag + "1";
        video.OnAdFinished!();
        Assert.Equal(SlotState.Occupied, Slot(1).State.Value);
        Assert.Equal(400, Coins);
    }

    [Theory]
    // The rare chest costs 500 coins, the epic one 1000.
    [InlineData(LockedChestRarity.Rare, 0, true)]
    [InlineData(LockedChestRarity.Rare, 499, true)]
    [InlineData(LockedChestRarity.Rare, 500, false)]
    [InlineData(LockedChestRarity.Epic, 0, false)]
    [InlineData(LockedChestRarity.Tutorial, 0, false)]
    public void A_video_starts_an_unlock_only_for_a_small_coin_shortfall(LockedChestRarity rarity, int balance, bool offered)
    {
        _main.Native.Answers["Android_RewardVideoIsAvailable"] = true;
        GameData.LockedChests.TryAddChest(rarity);
        Coins = balance;

        Assert.Equal(offered, SlotView(0).IsStartNowByAdAvailable);
    }

    [Theory]
    [InlineData(ResourceType.Crowns, false, false)]
    [InlineData(ResourceType.Coins, true, false)]
    [InlineData(ResourceType.Coins, false, true)]
    public void No_start_now_video_for_a_crown_price_or_while_another_chest_unlocks(ResourceType type, bool another, bool offered)
    {
        _main.Native.Answers["Android_RewardVideoIsAvailable"] = true;
        GameData.LockedChests.TryAddChest(LockedChestRarity.Rare);
        GameData.LockedChests.TryAddChest(LockedChestRarity.Common);
        if (another)
            Slot(1).State.Value = SlotState.UnlockInProgress;
        SetRarePrice(new Money(500, type));
        Coins = 100;
        GameData.Resources.Crowns.Value = 100;

        Assert.Equal(offered, SlotView(0).IsStartNowByAdAvailable);
    }

    [Fact]
    public void The_start_now_video_covers_the_shortfall_and_starts_the_unlock()
    {
        _main.Native.Answers["Android_RewardVideoIsAvailable"] = true;
        GameData.LockedChests.TryAddChest(LockedChestRarity.Rare);
        // A shortfall of 100: the video makes up for it and the coins at hand are spent, which is
        // why the balance ends at 0 and not at the old amount.
        Coins = Row(LockedChestRarity.Rare).UnlockPrice - 100;
        _main.Step();
        var ad = SlotView(0).AdButton!;
        Assert.True(ad.SceneObject.ActiveSelf);
        // The tag carries the slot's index after the prefix, which tells the slots' videos apart.
        Assert.Equal(ChestSlot.StartNowTag + "0", ad.AdTag);

        ad.OnAdFinished!();

        Assert.Equal(0, Coins);
        Assert.Equal(SlotState.UnlockInProgress, Slot(0).State.Value);
    }

    /// <summary>
    /// The wait is divided by 600 seconds and rounded up: 600 gives exactly 1, 601 begins a second
    /// period and gives 2, and a single second still costs 1.
    /// </summary>
    [Theory]
    [InlineData(601, 2)]
    [InlineData(600, 1)]
    [InlineData(1, 1)]
    public void Finishing_now_costs_a_crown_per_started_ten_minutes(double seconds, int crowns) =>
        Assert.Equal(crowns, ChestSlot.FinishNowPrice(seconds));

    [Fact]
    public void A_clock_turned_back_keeps_an_unlocking_chest_locked_for_longer_and_finishing_now_costs_the_longer_wait()
    {
        GameData.LockedChests.TryAddChest(LockedChestRarity.Common);
        var row = Row(LockedChestRarity.Common);
        Coins = row.UnlockPrice;
        _main.Step();
        Click(SlotView(0));
        Window.UnlockButton!.PerformClick();
        _main.Step(30);
        var price = SlotView(0).Transform.Find("Price")!.SceneObject.GetComponent<Label>()!;

        UnbiasedTime.TestShift = TimeSpan.FromHours(-1);
        _main.Step(30);
        Assert.Equal(SlotState.UnlockInProgress, Slot(0).State.Value);
        // An hour back adds 3600 seconds to the wait, six more crowns. The moments spent running
        // the test are lost in the rounding up.
        Assert.Equal(Money.ToString(ChestSlot.FinishNowPrice(row.UnlockTime + 3600), ResourceType.Crowns), price.Text);

        // The shift replaces the earlier one and is not added to it, so the clock now stands one
        // second past the end of the unlock.
        UnbiasedTime.TestShift = TimeSpan.FromSeconds(row.UnlockTime + 1);
        _main.Step(30);
        Assert.Equal(SlotState.Unlocked, Slot(0).State.Value);
    }

    [Fact]
    public void Finishing_now_in_the_window_charges_the_crowns_and_opens_the_chest()
    {
        GameData.LockedChests.TryAddChest(LockedChestRarity.Common);
        // 1500 seconds are two and a half periods of ten minutes, so the price is 3 crowns and 7
        // of the 10 remain.
        Slot(0).ChestUnlockDateTime = UnbiasedTime.UtcNow.AddSeconds(1500);
        Slot(0).State.Value = SlotState.UnlockInProgress;
        GameData.Resources.Crowns.Value = 10;
        Refresh();
        Click(SlotView(0));

        Window.FinishNowButton!.PerformClick();

        Assert.Equal(7, (int)GameData.Resources.Crowns.Value);
        Assert.Equal(SlotState.Empty, Slot(0).State.Value);
        Assert.NotEqual("", Window.ReceivedCharacterId);
    }

    [Theory]
    [InlineData(7500f, "2 h. 5 m.")]
    [InlineData(90000f, "1 h. 0 m.")]
    [InlineData(3600f, "60 m. 0 s.")]
    [InlineData(10f, "0 m. 10 s.")]
    public void The_unlock_time_reads_in_hours_past_an_hour_else_in_minutes_and_seconds(float seconds, string text)
    {
        LocalizationText.Language.Value = SystemLanguage.English;
        Assert.Equal(text, ChestWindow.UnlockTimeText(seconds));
    }

    [Fact]
    public void A_fifth_chest_finds_no_room_and_the_panel_says_so()
    {
        for (var i = 0; i < 4; i++)
            GameData.LockedChests.TryAddChest(LockedChestRarity.Common);
        _main.Step(200);
        var noPlace = _main.Game.Runtime.FindFirst<ChestPanel>(true)!.Transform.Find("NoPlace")!.SceneObject;
        // Four full slots alone do not bring up the notice; it takes a chest that is turned away.
        Assert.False(noPlace.ActiveSelf);

        Assert.False(GameData.LockedChests.TryAddChest(LockedChestRarity.Rare));
        _main.Step();

        Assert.True(noPlace.ActiveInHierarchy);
        // The refused rare chest must not have replaced any of the four common ones.
        Assert.All(GameData.LockedChests.Data, s => Assert.Equal(LockedChestRarity.Common, s.ChestType));
    }

    [Fact]
    public void Equipping_the_opened_hero_selects_it_and_brings_it_in()
    {
        Window.DisplayUnlockedState(Row(LockedChestRarity.Epic));
        _main.Step(30);
        // The epic chest holds several heroes, so the one received is read from the window and not
        // assumed.
        var id = Window.ReceivedCharacterId;

        Window.EquipButton!.PerformClick();
        _main.Step(30);

        Assert.Equal(id, GameData.Characters.SelectedCharacterId);
        // Both the selection and the character in play must change, and the window closes by
        // itself.
        Assert.Equal(id, GameController.PlayerCharacter!.Id);
        Assert.False(Window.IsShown);
    }

    [Fact]
    public void Discarding_empties_the_slot()
    {
        GameData.LockedChests.TryAddChest(LockedChestRarity.Common);
        _main.Step();
        Click(SlotView(0));

        Window.DiscardButton!.PerformClick();

        // The press empties the slot at once, with no further confirmation and no frame in
        // between.
        Assert.Equal(SlotState.Empty, Slot(0).State.Value);
    }
}
