using System.Diagnostics;
using Korvane.Engine;
using Korvane.Game;

namespace Korvane.Bench;

/// <summary>
/// Measures a long stretch of play (frames 1,201 to 36,000, block loads and round restarts included,
/// as in real play): the time and bytes of a frame, the longest frame, the reset frames apart, and
/// the game world's physics step against a bare Aether world holding a copy of the same bodies,
/// stepped side by side at points along the stretch. Every other such point also times the game's
/// contact and trigger hooks, to give the engine's own step apart from the game code that its
/// contacts run.
/// The bare copy is made afresh every few frames and stepped once untimed: a new world's first step
/// finds and makes every contact (several times a steady step), and a copy left alone drifts from
/// the game's world (bodies no script moves settle and sleep). Its timed steps run in the same
/// frames as ours, as many as ours took, so both meet the cache the frame left.
/// The bytes of the physics' own work (apart from the game code its hooks run) are counted on the
/// other frames, where counting can't slow a timed step.
/// </summary>
internal sealed class RoundStretch(string prefix)
{
    public const int FirstFrame = 1200;
    public const int LastFrame = 36000;
    private const int SampleEvery = 1500;
    private const int SampleFrames = 50;
    private const int CopyEvery = 10;

    private static readonly string[] Names =
        ["frame-us", "frame-ms", "frame-bytes", "physics-bytes", "zero-byte-frames", "worst-frame-ms", "physics-ratio", "physics-engine-ratio", "physics-median-ratio", "physics-on-core-ratio", "reset-ms", "reset-bytes"];

    private readonly string _prefix = prefix;
    private int _resets;
    private double _totalMs, _worstMs, _resetMs, _worstResetMs;
    private long _bytes, _resetBytes;
    private int _resetFrames;
    // Loads make the mean swing from run to run (whether a released asset was collected yet); the
    // share of frames that allocate nothing at all shows steady play apart from them.
    private int _zeroByteFrames;
    // [0]: points with the hooks untimed, [1]: points with them timed.
    private readonly double[] _oursTicks = new double[2];
    private readonly double[] _bareTicks = new double[2];
    private readonly int[] _oursSteps = new int[2];
    private readonly int[] _bareSteps = new int[2];
    private double _hookTicks;
    // Per frame of the untimed-hooks points: each side's ticks a step, for the typical step apart
    // from the few a game event makes long (made with room for every such frame of the stretch).
    private readonly double[] _oursFrameSteps = new double[(LastFrame - FirstFrame) / SampleEvery * SampleFrames + SampleFrames];
    private readonly double[] _bareFrameSteps = new double[(LastFrame - FirstFrame) / SampleEvery * SampleFrames + SampleFrames];
    private int _frameSteps;
    // The same frames' steps, less those in which the game's thread was off its core (another process
    // ran there, or a collection stopped it): one such step of a few milliseconds moved the ratio by a tenth.
    private const double OffCoreLimitUs = 100;
    private double _onCoreOurs, _onCoreBare;
    private int _onCoreSteps, _offCoreFrames;
    private BareWorld? _bare;
    private int _countedFrames;
    private int _frame;
    private PhysicsSystem? _physics;
    private AllocationSampler? _sampler;

    public static IReadOnlyList<string> FiguresOf(string prefix) => [.. Names.Select(n => prefix + "-" + n)];

    private void OnReset() => _resets++;

    /// <summary>Frames of the stretch measured so far.</summary>
    public int Measured => Math.Max(0, _frame - FirstFrame);

    /// <summary>One frame of the run, from its first: the warm-up's frames step plainly, the stretch's are measured.</summary>
    public void Step(HeadlessHost host)
    {
        if (_frame < FirstFrame)
        {
            host.Step();
            if (++_frame == FirstFrame)
                Begin(host);
            return;
        }
        if (_frame++ < LastFrame)
            Measure(host, _frame - FirstFrame - 1);
        else
            host.Step();
        if (_frame == LastFrame)
            End();
    }

    /// <summary>The caller warmed up on frames of its own: the next frame is the stretch's first.</summary>
    public void BeginNow(HeadlessHost host)
    {
        _frame = FirstFrame;
        Begin(host);
    }

    private void Begin(HeadlessHost host)
    {
        _physics = host.Runtime.GetSystem<PhysicsSystem>()!;
        // KORVANE_BENCH_ALLOCATIONS=1 also prints which types the stretch allocates most (sampled).
        _sampler = Environment.GetEnvironmentVariable("KORVANE_BENCH_ALLOCATIONS") is not null ? new AllocationSampler() : null;
        GameController.Reset += OnReset;
        _physics.CountedBytes = _physics.HookBytes = 0;
        // Its first call binds the native clock (a library looked up): before the stretch's bytes are counted.
        _ = ThreadClock.CpuUs();
    }

    private void End()
    {
        GameController.Reset -= OnReset;
        _physics!.CountBytes = false;
        _physics.TimeHooks = false;
        // Printed with the figures: a run's own output may be silenced.
        _sampler?.Dispose();
    }

    private void Measure(HeadlessHost host, int i)
    {
        var physics = _physics!;
        var point = i / SampleEvery % 2;
        var sampled = i % SampleEvery < SampleFrames;
        if (sampled && i % SampleEvery % CopyEvery == 0)
        {
            _bare = BareWorld.CopyOf(physics);
            _bare.Step(Clock.FixedStep);
            physics.TimeHooks = point == 1;
        }
        // Counting costs a little inside the step: only on frames whose steps are not timed.
        physics.CountBytes = !sampled;
        if (!sampled)
            _countedFrames++;
        var stepTicks = physics.StepTicks;
        var stepCount = physics.StepCount;
        var hooksBefore = physics.HookTicks;
        var before = _resets;
        var frameBytes = GC.GetTotalAllocatedBytes(precise: true);
        var frameCpu = sampled ? ThreadClock.CpuUs() : 0;
        var frameStart = Stopwatch.GetTimestamp();
        host.Step();
        var ms = Stopwatch.GetElapsedTime(frameStart).TotalMilliseconds;
        var frameOffCore = sampled ? ms * 1000 - (ThreadClock.CpuUs() - frameCpu) : 0;
        var allocated = GC.GetTotalAllocatedBytes(precise: true) - frameBytes;
        if (sampled)
        {
            var steps = physics.StepCount - stepCount;
            var ours = physics.StepTicks - stepTicks;
            _oursTicks[point] += ours;
            _oursSteps[point] += steps;
            _hookTicks += physics.HookTicks - hooksBefore;
            var bareCpu = ThreadClock.CpuUs();
            var start = Stopwatch.GetTimestamp();
            for (var s = 0; s < steps; s++)
                _bare!.Step(Clock.FixedStep);
            var bare = Stopwatch.GetTimestamp() - start;
            var bareOffCore = bare * 1e6 / Stopwatch.Frequency - (ThreadClock.CpuUs() - bareCpu);
            _bareTicks[point] += bare;
            _bareSteps[point] += steps;
            if (point == 0 && steps > 0 && _frameSteps < _oursFrameSteps.Length)
            {
                _oursFrameSteps[_frameSteps] = (double)ours / steps;
                _bareFrameSteps[_frameSteps++] = (double)bare / steps;
            }
            if (point == 0 && steps > 0)
            {
                if (frameOffCore < OffCoreLimitUs && bareOffCore < OffCoreLimitUs)
                    (_onCoreOurs, _onCoreBare, _onCoreSteps) = (_onCoreOurs + ours, _onCoreBare + bare, _onCoreSteps + steps);
                else
                    _offCoreFrames++;
            }
        }
        else
        {
            physics.TimeHooks = false;
            _bare = null;
        }
        _totalMs += ms;
        _bytes += allocated;
        if (allocated == 0)
            _zeroByteFrames++;
        _worstMs = Math.Max(_worstMs, ms);
        if (_resets == before)
            return;
        _resetFrames++;
        _resetMs += ms;
        _worstResetMs = Math.Max(_worstResetMs, ms);
        _resetBytes += allocated;
    }

    private static double Median(Span<double> values)
    {
        if (values.Length == 0)
            return 0;
        values.Sort();
        return values.Length % 2 == 1 ? values[values.Length / 2] : (values[values.Length / 2 - 1] + values[values.Length / 2]) / 2;
    }

    public IEnumerable<(string Name, double Value, string Unit)> Figures()
    {
        var frames = Measured;
        if (frames < LastFrame - FirstFrame || _physics is not { } physics)
            throw new InvalidOperationException($"the run ended after {_frame} frames, before the stretch's last");
        _sampler?.Print(25);
        var frameUs = _totalMs * 1000 / frames;
        yield return (_prefix + "-frame-us", frameUs, $"us ({1e6 / frameUs:0} frames per second)");
        yield return (_prefix + "-frame-ms", _totalMs / frames, "ms");
        yield return (_prefix + "-frame-bytes", (double)_bytes / frames, "B");
        yield return (_prefix + "-physics-bytes", _countedFrames == 0 ? 0 : (double)(physics.CountedBytes - physics.HookBytes) / _countedFrames,
            $"B a frame of the physics' own work (and {(_countedFrames == 0 ? 0 : (double)physics.HookBytes / _countedFrames):0.##} B of the game's contact hooks)");
        yield return (_prefix + "-zero-byte-frames", 100.0 * _zeroByteFrames / frames, "% of frames allocate nothing");
        yield return (_prefix + "-worst-frame-ms", _worstMs, "ms");
        static double PerStep(double ticks, int steps) => steps == 0 ? 0 : ticks / steps / Stopwatch.Frequency * 1e6;
        var ours = PerStep(_oursTicks[0], _oursSteps[0]);
        var bareUs = PerStep(_bareTicks[0], _bareSteps[0]);
        yield return (_prefix + "-physics-ratio", bareUs == 0 ? 0 : ours / bareUs, $"(ours {ours:0.##} us, bare {bareUs:0.##} us a step)");
        var timed = PerStep(_oursTicks[1], _oursSteps[1]);
        var hooks = PerStep(_hookTicks, _oursSteps[1]);
        var bareTimed = PerStep(_bareTicks[1], _bareSteps[1]);
        yield return (_prefix + "-physics-engine-ratio", bareTimed == 0 ? 0 : (timed - hooks) / bareTimed,
            $"(ours {timed - hooks:0.##} us without the {hooks:0.##} us of contact hooks, bare {bareTimed:0.##} us a step)");
        var oursMedian = Median(_oursFrameSteps.AsSpan(0, _frameSteps)) / Stopwatch.Frequency * 1e6;
        var bareMedian = Median(_bareFrameSteps.AsSpan(0, _frameSteps)) / Stopwatch.Frequency * 1e6;
        yield return (_prefix + "-physics-median-ratio", bareMedian == 0 ? 0 : oursMedian / bareMedian,
            $"(the frames of the ratio's: median step ours {oursMedian:0.##} us, bare {bareMedian:0.##} us)");
        var oursOnCore = PerStep(_onCoreOurs, _onCoreSteps);
        var bareOnCore = PerStep(_onCoreBare, _onCoreSteps);
        yield return (_prefix + "-physics-on-core-ratio", bareOnCore == 0 ? 0 : oursOnCore / bareOnCore,
            $"(the ratio's frames less the {_offCoreFrames} in which the game's thread was off its core over {OffCoreLimitUs:0} us: ours {oursOnCore:0.##} us, bare {bareOnCore:0.##} us a step)");
        yield return (_prefix + "-reset-ms", _resetFrames == 0 ? 0 : _resetMs / _resetFrames, $"ms (worst {_worstResetMs:0.##} ms, {_resetFrames} resets)");
        yield return (_prefix + "-reset-bytes", _resetFrames == 0 ? 0 : (double)_resetBytes / _resetFrames, "B");
    }
}
