using System.Numerics;
using Korvane.Engine;

namespace Korvane.Bench;

/// <summary>
/// The toolkit's test scene with a finger dragging its list up and down: time and bytes of one
/// headless frame, layout, pointer events, scrolling and draw lists included.
/// </summary>
public sealed class InterfaceBenchmark : IBenchmark
{
    private const int Frames = 3000;

    public string Name => "interface";
    public IReadOnlyList<string> Figures => ["interface-frame-us", "interface-frame-bytes"];

    public IEnumerable<(string Name, double Value, string Unit)> Run()
    {
        var host = new HeadlessHost(new RuntimeOptions { ScreenSize = new Vector2(1280, 720) });
        host.Runtime.Scenes.Load("InterfaceTest");
        var finger = new Vector2(960, 300);
        void Step(int i)
        {
            // A two-second cycle: press, drag 300 pixels up then down, release and let it glide.
            var phase = i % 120;
            if (phase < 90)
                host.Touches.Hold(0, finger + new Vector2(0, phase < 45 ? phase * 6 : (90 - phase) * 6));
            host.Step();
        }
        var (us, bytes) = WarmUp.ThenMeasure(Frames, Step);
        yield return ("interface-frame-us", us, "us");
        yield return ("interface-frame-bytes", bytes, "B");
    }
}
