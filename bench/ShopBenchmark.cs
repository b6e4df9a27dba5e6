using System.Diagnostics;
using Korvane.Engine;
using Korvane.UI;
using Korvane.UI.Screens;

namespace Korvane.Bench;

/// <summary>
/// The shop page open in the main scene with a premium pack on offer: the king's gift countdown, the
/// crowns ladder, the video packs and the swinging carousel, with the world idling behind: the time
/// and bytes of one headless frame.
/// </summary>
public sealed class ShopBenchmark : IBenchmark
{
    private const int Frames = 1200;

    public string Name => "shop";

    public IReadOnlyList<string> Figures => ["shop-frame-us", "shop-frame-bytes"];

    public IEnumerable<(string Name, double Value, string Unit)> Run()
    {
        // The headless stand-in remembers every native call; the page asks for a video every frame.
        var host = new HeadlessHost(new RuntimeOptions { Native = new QuietNative() });
        GameData.Tutorial.IsInitialTutorialComplete = true;
        GameData.LockedChests.SetGatheredLockedChestsCountByRarity(LockedChestRarity.Common, 2);
        GameData.NextGiftTime.Value = UnbiasedTime.UtcNow.AddHours(3);
        host.Runtime.Scenes.Load("main_optim");
        host.Run(60);

        ScreensManager.OpenScreen(ScreenName.Shop, true);
        host.Run(60);
        var shop = Measure(host);
        yield return ("shop-frame-us", shop.Us, "us");
        yield return ("shop-frame-bytes", shop.Bytes, "B");
    }

    private static (double Us, double Bytes) Measure(HeadlessHost host)
    {
        WarmUp.For(WarmUp.Default, host.Step);
        var watch = Stopwatch.StartNew();
        var bytes = GC.GetAllocatedBytesForCurrentThread();
        host.Run(Frames);
        watch.Stop();
        return (watch.Elapsed.TotalMicroseconds / Frames, (double)(GC.GetAllocatedBytesForCurrentThread() - bytes) / Frames);
    }
}
