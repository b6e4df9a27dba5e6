/*
 * Times frames in which the day/night controller recolours a large set of renderers. Run first
 * sets up the cycle with its day parts, sky and controller, then the objects to be tinted, and
 * measures only after a warm-up. Each object is a root with its renderers on separate children and
 * a DayNightSpritesController on the root itself.
 */
using System.Diagnostics;
using Korvane.Engine;
using Korvane.Enviroment;

namespace Korvane.Bench;

/// <summary>
/// The day/night tint of a busy level: a thousand sprites (some coloured, some on one flash
/// material), particle systems of every gradient kind and trails, recoloured each frame by a fast cycle.
/// </summary>
public sealed class DayNightBenchmark : IBenchmark
{
    private const int Objects = 250;
    private const int Frames = 2000;

    public string Name => "daynight";

    public IReadOnlyList<string> Figures => ["daynight-frame-ms", "daynight-frame-bytes"];

    public IEnumerable<(string Name, double Value, string Unit)> Run()
    {
        var host = new HeadlessHost();
        var parts = new DayPartDescription[5];
        // Each part gets its own colours, so the tint has something to change between them: the
        // third colour goes from (1, 1, 1) in part 0 to (0.6, 1, 0.4) in part 4.
        for (var i = 0; i < parts.Length; i++)
            parts[i] = new DayPartDescription(new Color(0.2f * i, 0.3f, 0.8f), new Color(0.8f, 0.2f * i, 0.6f), new Color(1f - 0.1f * i, 1f, 1f - 0.15f * i), 0.5f);
        var day = new SceneObject("Day").AddComponent<DayData>();
        day.Configure(new System.Numerics.Vector2(0.01f, 0f), parts);
        var sky = new SceneObject("Sky").AddComponent<SpriteRenderer>();
        sky.Material = new Material(Shaders.Sky);
        var controller = new SceneObject("DayNight").AddComponent<DayNightController>();
        var days = new DayData?[7];
        // All seven slots hold the same day, so whichever one is picked, the load is the same.
        Array.Fill(days, day);
        controller.Configure(sky, days, Color.White);

        // One material for all 250 flash sprites, one in each object.
        var flash = new Material(Shaders.Flash);
        for (var i = 0; i < Objects; i++)
        {
            var root = new SceneObject("Thing");
            // Of the four sprites, the first is coloured, the second is white on the flash
            // material and the last two are plain white, 1000 sprites in all.
            for (var s = 0; s < 4; s++)
            {
                var sprite = Child(root).AddComponent<SpriteRenderer>();
                sprite.Color = s == 0 ? new Color(0.6f, 0.4f, 0.3f) : Color.White;
                if (s == 1)
                    sprite.Material = flash;
            }
            var system = Child(root).AddComponent<ParticleSystem>();
            // The three ways to give a start colour, in turn: one gradient, two gradients, two
            // plain colours.
            system.StartColor = (i % 3) switch
            {
                0 => new ParticleColor(new Gradient(Color.White, new Color(1f, 0.5f, 0f, 0f))),
                1 => new ParticleColor(new Gradient(Color.White, Color.Red), new Gradient(Color.Blue, Color.Green)),
                _ => new ParticleColor(Color.White, Color.Yellow),
            };
            Child(root).AddComponent<TrailRenderer>().ColorGradient = new Gradient(Color.White, Color.Clear);
            // Added last, when its four sprites, particle system and trail are already under the
            // root.
            root.AddComponent<DayNightSpritesController>();
        }

        WarmUp.For(WarmUp.Default, () => host.Run(1));
        var watch = Stopwatch.StartNew();
        var bytes = GC.GetAllocatedBytesForCurrentThread();
        host.Run(Frames);
        watch.Stop();
        var allocated = GC.GetAllocatedBytesForCurrentThread() - bytes;
        yield return ("daynight-frame-ms", watch.Elapsed.TotalMilliseconds / Frames, "ms");
        yield return ("daynight-frame-bytes", (double)allocated / Frames, "B");
    }

    private static SceneObject Child(SceneObject parent)
    {
        var child = new SceneObject("Part");
        child.Transform.SetParent(parent.Transform);
        return child;
    }
}
