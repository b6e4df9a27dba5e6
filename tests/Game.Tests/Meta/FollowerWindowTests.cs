/*
 * Checks how followers are listed, chosen, bought and lent, through the follower window's rows and
 * the confirmation dialog. The constructor opens the window and steps once, so each test starts
 * with its rows in place. State is shared through the static GameData.Followers and the round
 * counter on GameController.Instance, which tests set by hand to imitate a test drive already
 * running. Dialog tests assign FollowerType before Show, because the dialog's price, ad tag and
 * buttons depend on the kind.
 */
using Korvane.Game.Tests.UI;
using Korvane.UI;
using Korvane.UI.Windows;

namespace Korvane.Game.Tests.Meta;

/// <summary>The follower window: a row per kind but the angel, choosing one (which ends a test drive), buying for stars and the test drive by video.</summary>
public sealed class FollowerWindowTests : IDisposable
{
    private readonly MainSceneHost _main = new(sessions: 8);

    public FollowerWindowTests()
    {
        WindowsManager.FollowerWindow.Show();
        _main.Step();
    }

    public void Dispose() => _main.Dispose();

    /// <summary>
    /// Single throws when a kind has no row or more than one, so each lookup also checks that rows
    /// are unique.
    /// </summary>
    private static FollowerWindowItem Row(FollowerType type) => WindowsManager.FollowerWindow.Items.Single(i => i.FollowerType == type);

    private static FollowerConfirmationDialog Dialog => WindowsManager.FollowerConfirmationDialog;

    private static int Stars
    {
        get => (int)GameData.Resources.Stars.Value;
        set => GameData.Resources.Stars.Value = value;
    }

    [Fact]
    public void Every_kind_has_a_row_but_the_angel_is_never_shown_and_only_priced_kinds_can_be_bought()
    {
        var items = WindowsManager.FollowerWindow.Items;
        // Compares the sequences in order: rows must follow the order of the keys in
        // FollowersData.Data, and the hidden angel still has its row in the list.
        Assert.Equal(FollowersData.Data.Keys, items.Select(i => i.FollowerType));
        Assert.False(Row(FollowerType.Angel).SceneObject.ActiveSelf);
        Assert.True(Row(FollowerType.Elf).SceneObject.ActiveSelf);
        // The elf is rescued, not sold; the pirate monkey is sold for stars.
        Assert.False(Row(FollowerType.Elf).BuyButton!.SceneObject.ActiveSelf);
        Assert.True(Row(FollowerType.PirateMonkey).BuyButton!.SceneObject.ActiveSelf);
    }

    [Fact]
    public void Switching_a_row_on_chooses_it_and_the_others_follow()
    {
        // Both kinds are marked as saved first, so the toggles choose between followers the player
        // already has.
        GameData.Followers.SetWasFollowerSaved(FollowerType.Elf, true);
        GameData.Followers.SetWasFollowerSaved(FollowerType.Fay, true);
        Row(FollowerType.Elf).SelectionToggle!.SwitchState();
        Assert.Equal(FollowerType.Elf, GameData.Followers.SelectedFollowerType.Value);

        Row(FollowerType.Fay).SelectionToggle!.SwitchState();

        Assert.Equal(FollowerType.Fay, GameData.Followers.SelectedFollowerType.Value);
        Assert.False(Row(FollowerType.Elf).SelectionToggle!.State.Value);
        // Switching the chosen row a second time turns it off and leaves nobody selected, which is
        // stored as null.
        Row(FollowerType.Fay).SelectionToggle!.SwitchState();
        Assert.Null(GameData.Followers.SelectedFollowerType.Value);
    }

    [Fact]
    public void A_choice_during_a_test_drive_ends_it_and_its_round_count()
    {
        // A running test drive is three pieces of state: the lent kind, the same kind as the
        // selection, and the rounds counter. Choosing the elf must reset the first and the last,
        // and replace the second.
        GameData.Followers.TestDriveFollowerType = FollowerType.Wizard;
        GameData.Followers.SelectedFollowerType.Value = FollowerType.Wizard;
        GameController.Instance.FollowersTestDriveCounter = 2;
        GameData.Followers.SetWasFollowerSaved(FollowerType.Elf, true);

        Row(FollowerType.Elf).SelectionToggle!.SwitchState();

        Assert.Null(GameData.Followers.TestDriveFollowerType);
        Assert.Equal(0, GameController.Instance.FollowersTestDriveCounter);
        Assert.Equal(FollowerType.Elf, GameData.Followers.SelectedFollowerType.Value);
    }

    [Theory]
    [InlineData(60, true)]
    [InlineData(59, false)]
    public void Buying_charges_the_stars_once_and_keeps_a_test_driven_kind_for_good(int stars, bool bought)
    {
        // The two rows sit on either side of the price: 60 stars are enough and 59 are not. The
        // price is read from the data so the expected balance follows it, at a price of 60 leaving
        // 60 - 60 = 0.
        var price = FollowersData.Data[FollowerType.PirateMonkey].Price;
        GameData.Followers.TestDriveFollowerType = FollowerType.PirateMonkey;
        GameController.Instance.FollowersTestDriveCounter = 2;
        Stars = stars;
        Dialog.FollowerType = FollowerType.PirateMonkey;
        Dialog.Show();
        _main.Step();

        Dialog.MainButton!.PerformClick();

        // The dialog closes whether or not the purchase succeeds; on a refusal the deficit window
        // takes its place.
        Assert.False(Dialog.IsShown);
        Assert.Equal(bought ? stars - price : stars, Stars);
        Assert.Equal(bought, GameData.Followers.GetWasFollowerSaved(FollowerType.PirateMonkey));
        // A purchase ends the test drive and zeroes its counter, since the kind is now owned. A
        // refused one must leave the drive as it was, with 2 rounds on the counter.
        Assert.Equal(bought ? null : FollowerType.PirateMonkey, GameData.Followers.TestDriveFollowerType);
        Assert.Equal(bought ? 0 : 2, GameController.Instance.FollowersTestDriveCounter);
        Assert.Equal(!bought, WindowsManager.ResourceDeficitWindow.IsShown);
    }

    /// <summary>
    /// The first row meets all three conditions and each later row breaks just one of them, so a
    /// failure points at the condition concerned. A negative hoursToWait puts the next allowed time
    /// in the past, meaning the wait is over.
    /// </summary>
    [Theory]
    [InlineData(true, 0, -1, true)]
    [InlineData(false, 0, -1, false)]
    [InlineData(true, 1, -1, false)]
    [InlineData(true, 0, 1, false)]
    public void The_test_drive_is_offered_only_with_a_video_no_drive_running_and_its_wait_over(bool video, int counter, int hoursToWait, bool offered)
    {
        _main.Native.Answers["Android_RewardVideoIsAvailable"] = video;
        GameController.Instance.FollowersTestDriveCounter = counter;
        GameData.Followers.NextTestDriveTime = UnbiasedTime.UtcNow.AddHours(hoursToWait);
        Dialog.FollowerType = FollowerType.Fay;

        Dialog.Show();

        // Read straight after Show with no step between, so the button's visibility has to be
        // settled while the dialog opens.
        Assert.Equal(offered, Dialog.TestDriveButton!.SceneObject.ActiveSelf);
        // The tag carries the kind's name and is expected in all rows, including those where the
        // button stays hidden.
        Assert.Equal("TestDriveFollower_Fay", Dialog.TestDriveButton.AdTag);
    }

    [Fact]
    public void A_watched_test_drive_lends_the_kind_for_its_rounds_and_closes_the_window()
    {
        Dialog.FollowerType = FollowerType.Vikings;
        Dialog.Show();

        Dialog.TestDriveButton!.OnAdFinished!();
        // The steps give both windows time to finish closing before IsShown is read.
        _main.Step(30);

        Assert.Equal(FollowerType.Vikings, GameData.Followers.TestDriveFollowerType);
        Assert.Equal(FollowerType.Vikings, GameData.Followers.SelectedFollowerType.Value);
        Assert.Equal(GameSettings.FollowersTestDriveCount, GameController.Instance.FollowersTestDriveCounter);
        // The next time is set to the moment of watching plus the offset, so subtracting the
        // present and the offset leaves minus the time elapsed since. Half a second later that is
        // -0.5, inside the range; a positive result would mean a wait longer than the offset.
        Assert.InRange((GameData.Followers.NextTestDriveTime - UnbiasedTime.UtcNow - GameSettings.FollowersTestDriveTimeOffset).TotalSeconds, -2, 0);
        Assert.True(GameData.Followers.GetIsFollowerAvailable(FollowerType.Vikings));
        Assert.False(WindowsManager.FollowerWindow.IsShown);
        Assert.False(Dialog.IsShown);
    }
}
