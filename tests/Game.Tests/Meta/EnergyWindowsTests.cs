/*
 * Drives the energy refill and adventures windows through a hosted main scene and checks what they
 * do to the player's energy, crowns and game clock. Each test sets the static GameData first,
 * shows a window, then calls _main.Step so the window can react before anything is read. Videos
 * are never played: the native answer decides whether one is ready, and the finish callback is
 * called by hand. xUnit builds a new instance, and so a new scene, for each case.
 */
using Korvane.Game.Tests.UI;
using Korvane.UI;
using Korvane.UI.Windows;

namespace Korvane.Game.Tests.Meta;

/// <summary>Energy refills by video (with its wait) and for crowns, and the adventures window that spends it.</summary>
public sealed class EnergyWindowsTests : IDisposable
{
    private readonly MainSceneHost _main = new(sessions: 8);

    public void Dispose() => _main.Dispose();

    private static RestoreEnergyWindow Refill => WindowsManager.RestoreEnergyWindow;

    private static AdventuresWindow Adventures => WindowsManager.AdventuresWindow;

    private static int Energy
    {
        get => (int)GameData.Resources.Energy.Value;
        set => GameData.Resources.Energy.Value = value;
    }

    /// <summary>
    /// Needs both the Available block switched on and a button that accepts clicks, so a visible
    /// but dead button counts as not offered.
    /// </summary>
    private bool VideoOffered => Refill.Transform.Find("Panel/Video/Available")!.SceneObject.ActiveSelf && Refill.AdRestoreButton!.IsInteractive;

    [Fact]
    public void The_video_refill_waits_its_period_and_comes_back_only_with_a_video_ready()
    {
        _main.Native.Answers["Android_RewardVideoIsAvailable"] = true;
        Energy = 0;
        Refill.Show();
        _main.Step();
        Assert.True(VideoOffered);

        // Calling the callback directly stands for a video watched to its end: energy goes from 0
        // to 1 and the wait starts.
        Refill.AdRestoreButton!.OnAdFinished!();
        _main.Step();

        Assert.Equal(1, Energy);
        Assert.False(VideoOffered);
        Assert.True(Refill.AdTimer!.SceneObject.ActiveSelf);

        // 90.5 s left reads 1:30.
        GameData.NextRestoreEnergyAdTime = UnbiasedTime.UtcNow.AddSeconds(90.5);
        // The spare half second absorbs the time spent stepping, so the label still reads 1:30 and
        // not 1:29.
        _main.Step();
        Assert.Equal("1:30", Refill.AdTimer.Text);

        // The wait is over but no video is ready: still not offered.
        _main.Native.Answers["Android_RewardVideoIsAvailable"] = false;
        GameData.NextRestoreEnergyAdTime = UnbiasedTime.UtcNow.AddSeconds(-1);
        // A step clears the elapsed time to null even with no video ready, so the wait and the
        // video are two separate conditions.
        _main.Step();
        Assert.Null(GameData.NextRestoreEnergyAdTime);
        Assert.False(VideoOffered);
        _main.Native.Answers["Android_RewardVideoIsAvailable"] = true;
        _main.Step();
        Assert.True(VideoOffered);
    }

    [Theory]
    [InlineData(25, true)]
    [InlineData(24, false)]
    public void The_big_refill_goes_past_the_maximum_for_its_crowns_or_the_deficit_window_opens(int crowns, bool bought)
    {
        // Starting full shows that the maximum does not cap this refill: 25 crowns buy 10 energy
        // on top of it. With 24, one short, neither balance moves.
        Energy = GameSettings.MaxEnergyCount;
        GameData.Resources.Crowns.Value = crowns;
        Refill.Show();
        _main.Step();

        Refill.HugeRestoreButton!.PerformClick();

        Assert.Equal(bought ? GameSettings.MaxEnergyCount + 10 : GameSettings.MaxEnergyCount, Energy);
        Assert.Equal(bought ? 0 : crowns, (int)GameData.Resources.Crowns.Value);
        Assert.Equal(!bought, WindowsManager.ResourceDeficitWindow.IsShown);
    }

    [Fact]
    public void The_adventures_window_stops_the_game_and_gives_the_page_back_when_closed()
    {
        // Taken before the window opens, so the last assertion checks the very same page object
        // and not whichever screen is current by then.
        var page = ScreensManager.CurrentScreen!;
        Adventures.Show();
        _main.Step(30);
        Assert.Equal(0f, _main.Game.Runtime.Clock.TimeScale);
        Assert.True(GameController.IsGamePaused);

        Adventures.OnCloseClick(null);
        _main.Step(30);

        Assert.Equal(1f, _main.Game.Runtime.Clock.TimeScale);
        Assert.False(GameController.IsGamePaused);
        Assert.True(page.SceneObject.ActiveSelf);
    }

    [Theory]
    [InlineData(1, true)]
    [InlineData(0, false)]
    public void A_world_button_spends_one_energy_and_starts_the_trip_or_opens_the_refill(int energy, bool trip)
    {
        Energy = energy;
        Adventures.Show();
        _main.Step();

        Adventures.WorldButton(WorldName.Tropics)!.PerformClick();

        // Holds in both rows: 1 is spent down to 0, while 0 must stay 0 and not go negative when
        // the refill opens over the adventures window.
        Assert.Equal(0, Energy);
        Assert.Equal(trip, LevelController.Instance.IsTeleporting);
        Assert.Equal(!trip, Refill.IsShown);
        Assert.Equal(!trip, Adventures.IsShown);
    }
}
