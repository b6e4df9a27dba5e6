using System.Diagnostics;
using System.Numerics;
using Korvane.Engine;
using Korvane.Units.Monsters;

namespace Korvane.Bench;

/// <summary>
/// A thousand jumping monsters of every template along one long island: our physics step against a
/// bare Aether copy of the same bodies that keeps the same pairs out (see <see cref="BareWorld"/>),
/// made afresh every few frames and stepped as often as ours in the same frames, as the round's
/// yardstick is.
/// </summary>
public sealed class CrowdPhysicsBenchmark : IBenchmark
{
    private const int Monsters = 1000;
    private const int Frames = 600;
    private const int CopyEvery = 10;
    // As far apart as in the monsters benchmark: combat zones do not overlap.
    private const float Spacing = 9f;

    public string Name => "crowd-physics";

    public IReadOnlyList<string> Figures => ["crowd-physics-ratio"];

    public IEnumerable<(string Name, double Value, string Unit)> Run()
    {
        var host = new HeadlessHost();
        var floor = new SceneObject("Island") { Layer = (int)Layer.Ground };
        floor.Transform.Position = new Vector3(Monsters * Spacing / 2, -0.5f, 0f);
        floor.AddComponent<BoxCollider>().Size = new Vector2(Monsters * Spacing + 20f, 1f);
        var templates = MonstersBenchmark.Templates.Select(p => host.Runtime.Assets.Load<SceneObject>(p).GetComponent<JumpingMonster>()!).ToArray();
        for (var i = 0; i < Monsters; i++)
            EntitiesPool.GetInstance(templates[i % templates.Length], new Vector3(i * Spacing, 0.5f, 0f), Quaternion.Identity, true);
        var physics = host.Runtime.GetSystem<PhysicsSystem>()!;
        WarmUp.For(WarmUp.Default, () => host.Run(1));

        long oursTicks = 0, bareTicks = 0;
        int oursSteps = 0, bareSteps = 0;
        BareWorld? bare = null;
        for (var i = 0; i < Frames; i++)
        {
            if (i % CopyEvery == 0)
            {
                bare = BareWorld.CopyOf(physics);
                bare.Step(Clock.FixedStep);
            }
            var (ticks, count) = (physics.StepTicks, physics.StepCount);
            host.Step();
            var steps = physics.StepCount - count;
            oursTicks += physics.StepTicks - ticks;
            oursSteps += steps;
            var start = Stopwatch.GetTimestamp();
            for (var s = 0; s < steps; s++)
                bare!.Step(Clock.FixedStep);
            bareTicks += Stopwatch.GetTimestamp() - start;
            bareSteps += steps;
        }
        static double PerStep(long ticks, int steps) => steps == 0 ? 0 : (double)ticks / steps / Stopwatch.Frequency * 1e6;
        var ours = PerStep(oursTicks, oursSteps);
        var bareUs = PerStep(bareTicks, bareSteps);
        yield return ("crowd-physics-ratio", bareUs == 0 ? 0 : ours / bareUs, $"(ours {ours:0.##} us, bare {bareUs:0.##} us a step, {Monsters} monsters)");
    }
}
