/*
 * Builds a headless canvas of fifty countdown labels and fifty progress bars, measures the cost of
 * a frame, then adds fifty flying icons to the same canvas and measures again. The icon figures
 * are the second result minus the first, so both measurements must run in this order on one host.
 * Run is an iterator, so setup and timing happen as the caller enumerates the results.
 */
using System.Diagnostics;
using System.Numerics;
using Korvane.Engine;
using Korvane.UI;
using Korvane.UI.Components;

namespace Korvane.Bench;

/// <summary>
/// The interface's small per-frame components on one canvas: countdown labels ticking, lazy bars at
/// rest, and reward icons in flight, each measured as the time and bytes of a headless frame.
/// </summary>
public sealed class WidgetsBenchmark : IBenchmark
{
    private const int Count = 50;
    private const int Frames = 3000;

    public string Name => "widgets";

    public IReadOnlyList<string> Figures => ["widgets-countdowns-frame-us", "widgets-countdowns-frame-bytes", "widgets-icons-frame-us", "widgets-icons-frame-bytes"];

    public IEnumerable<(string Name, double Value, string Unit)> Run()
    {
        var host = new HeadlessHost(new RuntimeOptions { ScreenSize = new Vector2(1280, 720) });
        var canvas = RectTransform.Create("Canvas");
        canvas.SceneObject.AddComponent<CanvasScaler>();
        canvas.SceneObject.AddComponent<Canvas>();
        for (var i = 0; i < Count; i++)
        {
            var o = RectTransform.Create("Countdown", canvas).SceneObject;
            // Kept inactive until the private label field is filled, so the countdown is not
            // activated without its label.
            o.SetActive(false);
            var label = o.AddComponent<Label>();
            var countdown = o.AddComponent<TimeoutLabel>();
            Set(countdown, "_label", label);
            o.SetActive(true);
            // Deadlines lie 1 to 50 hours ahead, so no countdown runs out while frames are
            // measured.
            countdown.TargetDatetime = UnbiasedTime.UtcNow.AddHours(i + 1);
            var bar = RectTransform.Create("Bar", canvas).SceneObject;
            bar.AddComponent<Image>();
            bar.AddComponent<LazyProgressComponent>().MaxValue = 100;
        }
        var countdowns = Measure(host);
        yield return ("widgets-countdowns-frame-us", countdowns.Us, "us");
        yield return ("widgets-countdowns-frame-bytes", countdowns.Bytes, "B");

        // Icons bound for a counter far away, so they fly for the whole measurement.
        var target = RectTransform.Create("Counter", canvas);
        target.AnchoredPosition = new Vector2(1e9f, 1e9f);
        for (var i = 0; i < Count; i++)
        {
            var o = RectTransform.Create("Icon", canvas).SceneObject;
            o.AddComponent<Image>();
            o.AddComponent<FlyingResourceReward>().Setup(target.Transform, 1);
        }
        var icons = Measure(host);
        // Labels and bars still run in these frames: 70 us now after 50 us before is reported as
        // 20 us for the icons.
        yield return ("widgets-icons-frame-us", icons.Us - countdowns.Us, "us");
        yield return ("widgets-icons-frame-bytes", icons.Bytes - countdowns.Bytes, "B");
    }

    private static (double Us, double Bytes) Measure(HeadlessHost host)
    {
        WarmUp.For(WarmUp.Default, host.Step);
        // Read after the warm-up, whose allocations are thus left out; the counter covers this
        // thread only.
        var bytes = GC.GetAllocatedBytesForCurrentThread();
        var watch = Stopwatch.StartNew();
        host.Run(Frames);
        watch.Stop();
        return (watch.Elapsed.TotalMicroseconds / Frames, (double)(GC.GetAllocatedBytesForCurrentThread() - bytes) / Frames);
    }

    /// <summary>
    /// Finds the field by its name at run time, so renaming it still compiles but fails here with a
    /// null reference.
    /// </summary>
    private static void Set(object target, string field, object value) =>
        target.GetType().GetField(field, System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.NonPublic)!.SetValue(target, value);
}
