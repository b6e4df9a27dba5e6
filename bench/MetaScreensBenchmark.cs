using System.Diagnostics;
using Korvane.Engine;
using Korvane.UI;
using SlotState = GameData.LockedChests.SlotData.SlotState;

namespace Korvane.Bench;

/// <summary>
/// The meta-game's ticking pages on the main scene: the start page with its four chest slots (one
/// counting down), the daily gifts page, and the energy and adventures windows over the game, each the
/// time and bytes of a whole headless frame.
/// </summary>
public sealed class MetaScreensBenchmark : IBenchmark
{
    private const int Frames = 2000;

    public string Name => "meta";

    public IReadOnlyList<string> Figures =>
        ["meta-chest-slots-frame-us", "meta-chest-slots-frame-bytes", "meta-daily-rewards-frame-us", "meta-daily-rewards-frame-bytes",
         "meta-energy-windows-frame-us", "meta-energy-windows-frame-bytes"];

    public IEnumerable<(string Name, double Value, string Unit)> Run()
    {
        var host = new HeadlessHost(new RuntimeOptions { Preferences = new MemoryPreferenceStore() });
        GameData.Tutorial.IsInitialTutorialComplete = true;
        GameSettings.GameSessionsAmount = 8;
        GameData.LockedChests.TryAddChest(LockedChestRarity.Common);
        GameData.LockedChests.TryAddChest(LockedChestRarity.Rare);
        GameData.LockedChests.TryAddChest(LockedChestRarity.Epic);
        GameData.LockedChests.Data[1].ChestUnlockDateTime = UnbiasedTime.UtcNow.AddHours(6);
        GameData.LockedChests.Data[1].State.Value = SlotState.UnlockInProgress;
        GameData.LockedChests.Data[2].State.Value = SlotState.Unlocked;
        host.Runtime.Scenes.Load("main_optim");

        // The main scene's first seconds (its loads and first frames) are no part of any figure.
        Measure(host);
        var slots = Measure(host);
        yield return ("meta-chest-slots-frame-us", slots.Us, "us");
        yield return ("meta-chest-slots-frame-bytes", slots.Bytes, "B");

        GameData.DailyReward.NextRewardIndex = 3;
        GameData.DailyReward.NextRewardTime = UnbiasedTime.UtcNow.AddHours(5);
        ScreensManager.OpenScreen(ScreenName.DailyRewards, true);
        var daily = Measure(host);
        yield return ("meta-daily-rewards-frame-us", daily.Us, "us");
        yield return ("meta-daily-rewards-frame-bytes", daily.Bytes, "B");

        ScreensManager.OpenScreen(ScreenName.Start, true);
        GameData.NextRestoreEnergyAdTime = UnbiasedTime.UtcNow.AddHours(1);
        GameData.Resources.Energy.Value = 1;
        WindowsManager.AdventuresWindow.Show();
        WindowsManager.RestoreEnergyWindow.Show();
        var energy = Measure(host);
        yield return ("meta-energy-windows-frame-us", energy.Us, "us");
        yield return ("meta-energy-windows-frame-bytes", energy.Bytes, "B");
    }

    private static (double Us, double Bytes) Measure(HeadlessHost host)
    {
        WarmUp.For(WarmUp.Default, host.Step);
        var bytes = GC.GetAllocatedBytesForCurrentThread();
        var watch = Stopwatch.StartNew();
        host.Run(Frames);
        watch.Stop();
        return (watch.Elapsed.TotalMicroseconds / Frames, (double)(GC.GetAllocatedBytesForCurrentThread() - bytes) / Frames);
    }
}
