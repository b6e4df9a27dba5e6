using System.Diagnostics;
using Korvane.Engine;
using Korvane.Game;

namespace Korvane.Bench;

/// <summary>
/// The main scene played by the automatic player over a long steady stretch (frames 1,201 to 36,000,
/// block loads and round restarts included, as in real play): the time and bytes of a frame, the
/// longest frame, the reset frames apart, and the game world's physics step against a bare Aether
/// world holding a copy of the same bodies, stepped side by side at points along the stretch. Every
/// other such point also times the game's contact and trigger hooks, to give the engine's own step
/// apart from the game code that its contacts run.
/// The bare copy is made afresh every few frames and stepped once untimed: a new world's first step
/// finds and makes every contact (several times a steady step), and a copy left alone drifts from
/// the game's world (bodies no script moves settle and sleep). Its timed steps run in the same
/// frames as ours, as many as ours took, so both meet the cache the frame left.
/// The bytes of the physics' own work (apart from the game code its hooks run) are counted on the
/// other frames, where counting can't slow a timed step.
/// </summary>
public sealed class RoundBenchmark : IBenchmark
{
    private const int FirstFrame = 1200;
    private const int LastFrame = 36000;
    private const int SampleEvery = 1500;
    private const int SampleFrames = 50;
    private const int CopyEvery = 10;
    private const int Seed = 7;

    public string Name => "round";

    public IReadOnlyList<string> Figures =>
        ["round-frame-us", "round-frame-ms", "round-frame-bytes", "round-physics-bytes", "round-zero-byte-frames", "round-worst-frame-ms", "round-physics-ratio", "round-physics-engine-ratio", "round-reset-ms", "round-reset-bytes"];

    public IEnumerable<(string Name, double Value, string Unit)> Run()
    {
        GameRandom.Seed(Seed);
        var host = new HeadlessHost(new RuntimeOptions { Preferences = new MemoryPreferenceStore() });
        GameData.Tutorial.IsInitialTutorialComplete = true;
        host.Runtime.Scenes.Load("main_optim");
        host.Script = new AutoPlayer(host.Runtime.ScreenSize);
        var physics = host.Runtime.GetSystem<PhysicsSystem>()!;
        // The round's own first frames are the warm-up, for at least the usual warm-up time.
        var warm = Stopwatch.StartNew();
        for (var i = 0; i < FirstFrame || warm.Elapsed < WarmUp.Default; i++)
            host.Step();

        // KORVANE_BENCH_ALLOCATIONS=1 also prints which types the stretch allocates most (sampled).
        using var sampler = Environment.GetEnvironmentVariable("KORVANE_BENCH_ALLOCATIONS") is not null ? new AllocationSampler() : null;
        var resets = 0;
        Action onReset = () => resets++;
        GameController.Reset += onReset;
        double totalMs = 0, worstMs = 0, resetMs = 0, worstResetMs = 0;
        long bytes = 0, resetBytes = 0;
        var resetFrames = 0;
        // Loads make the mean swing from run to run (whether a released asset was collected yet); the
        // share of frames that allocate nothing at all shows steady play apart from them.
        var zeroByteFrames = 0;
        // [0]: points with the hooks untimed, [1]: points with them timed.
        var oursTicks = new double[2];
        var bareTicks = new double[2];
        var oursSteps = new int[2];
        var bareSteps = new int[2];
        double hookTicks = 0;
        var frames = LastFrame - FirstFrame;
        BareWorld? bare = null;
        var countedFrames = 0;
        physics.CountedBytes = physics.HookBytes = 0;
        for (var i = 0; i < frames; i++)
        {
            var point = i / SampleEvery % 2;
            var sampled = i % SampleEvery < SampleFrames;
            if (sampled && i % SampleEvery % CopyEvery == 0)
            {
                bare = BareWorld.CopyOf(physics);
                bare.Step(Clock.FixedStep);
                physics.TimeHooks = point == 1;
            }
            // Counting costs a little inside the step: only on frames whose steps are not timed.
            physics.CountBytes = !sampled;
            if (!sampled)
                countedFrames++;
            var stepTicks = physics.StepTicks;
            var stepCount = physics.StepCount;
            var hooksBefore = physics.HookTicks;
            var before = resets;
            var frameBytes = GC.GetTotalAllocatedBytes(precise: true);
            var frameStart = Stopwatch.GetTimestamp();
            host.Step();
            var ms = Stopwatch.GetElapsedTime(frameStart).TotalMilliseconds;
            var allocated = GC.GetTotalAllocatedBytes(precise: true) - frameBytes;
            if (sampled)
            {
                var steps = physics.StepCount - stepCount;
                oursTicks[point] += physics.StepTicks - stepTicks;
                oursSteps[point] += steps;
                hookTicks += physics.HookTicks - hooksBefore;
                var start = Stopwatch.GetTimestamp();
                for (var s = 0; s < steps; s++)
                    bare!.Step(Clock.FixedStep);
                bareTicks[point] += Stopwatch.GetTimestamp() - start;
                bareSteps[point] += steps;
            }
            else
            {
                physics.TimeHooks = false;
                bare = null;
            }
            totalMs += ms;
            bytes += allocated;
            if (allocated == 0)
                zeroByteFrames++;
            worstMs = Math.Max(worstMs, ms);
            if (resets == before)
                continue;
            resetFrames++;
            resetMs += ms;
            worstResetMs = Math.Max(worstResetMs, ms);
            resetBytes += allocated;
        }
        GameController.Reset -= onReset;
        physics.CountBytes = false;
        sampler?.Print(25);
        host.Runtime.Shutdown();
        var frameUs = totalMs * 1000 / frames;
        yield return ("round-frame-us", frameUs, $"us ({1e6 / frameUs:0} frames per second)");
        yield return ("round-frame-ms", totalMs / frames, "ms");
        yield return ("round-frame-bytes", (double)bytes / frames, "B");
        yield return ("round-physics-bytes", countedFrames == 0 ? 0 : (double)(physics.CountedBytes - physics.HookBytes) / countedFrames,
            $"B a frame of the physics' own work (and {(countedFrames == 0 ? 0 : (double)physics.HookBytes / countedFrames):0.##} B of the game's contact hooks)");
        yield return ("round-zero-byte-frames", 100.0 * zeroByteFrames / frames, "% of frames allocate nothing");
        yield return ("round-worst-frame-ms", worstMs, "ms");
        static double PerStep(double ticks, int steps) => steps == 0 ? 0 : ticks / steps / Stopwatch.Frequency * 1e6;
        var ours = PerStep(oursTicks[0], oursSteps[0]);
        var bareUs = PerStep(bareTicks[0], bareSteps[0]);
        yield return ("round-physics-ratio", bareUs == 0 ? 0 : ours / bareUs, $"(ours {ours:0.##} us, bare {bareUs:0.##} us a step)");
        var timed = PerStep(oursTicks[1], oursSteps[1]);
        var hooks = PerStep(hookTicks, oursSteps[1]);
        var bareTimed = PerStep(bareTicks[1], bareSteps[1]);
        yield return ("round-physics-engine-ratio", bareTimed == 0 ? 0 : (timed - hooks) / bareTimed,
            $"(ours {timed - hooks:0.##} us without the {hooks:0.##} us of contact hooks, bare {bareTimed:0.##} us a step)");
        yield return ("round-reset-ms", resetFrames == 0 ? 0 : resetMs / resetFrames, $"ms (worst {worstResetMs:0.##} ms, {resetFrames} resets)");
        yield return ("round-reset-bytes", resetFrames == 0 ? 0 : (double)resetBytes / resetFrames, "B");
    }
}
