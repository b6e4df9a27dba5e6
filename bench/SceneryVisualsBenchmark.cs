/*
 * Loads the main scene, adds extra clouds and trees, and measures a frame while the music keeps
 * changing theme. The local Step switches the theme when its turn comes and then steps the host.
 * The warm-up and the measured loop share Step and its frame counter, so the switching carries on
 * from one into the other.
 */
using System.Diagnostics;
using System.Numerics;
using Korvane.Engine;

namespace Korvane.Bench;

/// <summary>
/// The level's depth and mood on the main scene: sixty more clouds drifting and wrapping, sixty far
/// background objects scrolling, and the world music cross-fading from one world's theme to another
/// every five seconds; the time and bytes of a frame.
/// </summary>
public sealed class SceneryVisualsBenchmark : IBenchmark
{
    private const int Objects = 60;
    private const int Frames = 3600;
    private const int FadeEvery = 300;

    public string Name => "scenery-visuals";

    public IReadOnlyList<string> Figures => ["scenery-visuals-frame-ms", "scenery-visuals-frame-bytes"];

    public IEnumerable<(string Name, double Value, string Unit)> Run()
    {
        // Seeded before the host and scene exist, so random choices made while loading start from
        // the same state.
        GameRandom.Seed(5);
        // Preferences are kept in memory for this run.
        var host = new HeadlessHost(new RuntimeOptions { Preferences = new MemoryPreferenceStore() });
        GameData.Tutorial.IsInitialTutorialComplete = true;
        host.Runtime.Scenes.Load("main_optim");
        host.Step();
        var cloud = host.Runtime.Assets.Load<Sprite>("Sprites/Summerland/cloud");
        var tree = host.Runtime.Assets.Load<SceneObject>("Summerland/Background/Tree");
        for (var i = 0; i < Objects; i++)
        {
            var o = new SceneObject("Cloud");
            // Clouds span x from -90 to 87 in steps of 3, over five heights from 2 to 6.
            o.Transform.Position = new Vector3(i * 3 - 90, 2 + i % 5, 25);
            o.AddComponent<SpriteRenderer>().Sprite = cloud;
            var c = o.AddComponent<Cloud>();
            // Three speeds by turns: 0.1, 0.12 and 0.14.
            c.SpeedCoef = 0.1f + i % 3 * 0.02f;
            host.Runtime.Instantiate(tree, new Vector3(i * 2 - 60, -4.5f, 4), Quaternion.Identity);
        }

        // Read only after the scene has loaded and stepped once.
        var music = MusicScript.Instance;
        var frame = 0;
        void Step()
        {
            // The test uses the count before the increment, the choice below the count after it.
            // Frame 0 gives 1 / 300 = 0, even, so Tropics; frame 300 gives 301 / 300 = 1, so
            // Ghostville.
            if (frame++ % FadeEvery == 0)
            {
                if (frame / FadeEvery % 2 == 0)
                    music.TropicsStart();
                else
                    music.GhostvilleStart();
            }
            host.Step();
        }
        WarmUp.For(WarmUp.Default, Step);
        var watch = Stopwatch.StartNew();
        var bytes = GC.GetAllocatedBytesForCurrentThread();
        // 3600 frames hold twelve theme changes, wherever the warm-up left the counter.
        for (var f = 0; f < Frames; f++)
            Step();
        watch.Stop();
        var allocated = GC.GetAllocatedBytesForCurrentThread() - bytes;
        yield return ("scenery-visuals-frame-ms", watch.Elapsed.TotalMilliseconds / Frames, "ms");
        yield return ("scenery-visuals-frame-bytes", (double)allocated / Frames, "B");
    }
}
