using System.Diagnostics;
using System.Numerics;
using Korvane.Engine;

namespace Korvane.Bench;

/// <summary>
/// 300 dynamic bodies piling onto 100 static colliders, with contact hooks on every body: the time of
/// one physics step through our layer against a bare Aether world holding the same bodies, stepped in
/// the same run, and the bytes our step allocates once the pile has formed.
/// </summary>
public sealed class PhysicsBenchmark : IBenchmark
{
    private const float Step = 0.02f;
    private const int Rounds = 21;
    private const int StepsPerRound = 40;
    private const int PileFormed = 1500;

    public string Name => "physics";
    public IReadOnlyList<string> Figures => ["physics-overhead-ratio", "physics-step-bytes", "physics-step-us", "physics-bare-step-us"];

    private sealed class ContactReader : Behaviour
    {
        public int Touches;
        public float Up;

        protected internal override void OnContactBegin(Collision collision) => Read(collision);
        protected internal override void OnContactStay(Collision collision) => Read(collision);
        protected internal override void OnContactEnd(Collision collision) => Touches--;

        private void Read(Collision collision)
        {
            Touches++;
            for (var i = 0; i < collision.ContactCount; i++)
                Up += collision.GetContact(i).Normal.Y;
        }
    }

    public IEnumerable<(string Name, double Value, string Unit)> Run()
    {
        var host = new HeadlessHost(new RuntimeOptions { AssetsRoot = Path.Combine(Path.GetTempPath(), "korvane-bench-no-assets") });
        var system = host.Runtime.GetSystem<PhysicsSystem>()!;
        BuildArena();
        DropBodies();
        // One frame settles the shapes set after the colliders were added.
        host.Step();
        BareWorld.KeepAwake(system);
        var bare = BareWorld.CopyOf(system);

        // The pile makes its last new pairs (a body's first touch of a peg) at step 1,225: a warm-up of
        // the time alone ends before that on a busy machine, and counted them as steady bytes.
        var warmed = WarmUp.For(WarmUp.Default, _ =>
        {
            system.PhysicsStep(Step);
            bare.Step(Step);
        });
        for (; warmed < PileFormed; warmed++)
        {
            system.PhysicsStep(Step);
            bare.Step(Step);
        }

        // Rounds alternate which world goes first; the medians of the rounds keep a busy machine's
        // stray pauses out of the ratio.
        var oursRounds = new double[Rounds];
        var bareRounds = new double[Rounds];
        long bytes = 0;
        for (var round = 0; round < Rounds; round++)
        {
            if (round % 2 == 1)
                bareRounds[round] = TimeBare(bare);
            var before = GC.GetAllocatedBytesForCurrentThread();
            oursRounds[round] = TimeOurs(system);
            bytes += GC.GetAllocatedBytesForCurrentThread() - before;
            if (round % 2 == 0)
                bareRounds[round] = TimeBare(bare);
        }
        var oursUs = Median(oursRounds);
        var bareUs = Median(bareRounds);
        yield return ("physics-overhead-ratio", oursUs / bareUs, "");
        yield return ("physics-step-bytes", (double)bytes / (Rounds * StepsPerRound), "B");
        yield return ("physics-step-us", oursUs, "us");
        yield return ("physics-bare-step-us", bareUs, "us");
    }

    private static double TimeOurs(PhysicsSystem system)
    {
        var start = Stopwatch.GetTimestamp();
        for (var i = 0; i < StepsPerRound; i++)
            system.PhysicsStep(Step);
        return Stopwatch.GetElapsedTime(start).TotalMicroseconds / StepsPerRound;
    }

    private static double TimeBare(BareWorld bare)
    {
        var start = Stopwatch.GetTimestamp();
        for (var i = 0; i < StepsPerRound; i++)
            bare.Step(Step);
        return Stopwatch.GetElapsedTime(start).TotalMicroseconds / StepsPerRound;
    }

    private static double Median(double[] values)
    {
        var sorted = (double[])values.Clone();
        Array.Sort(sorted);
        return sorted[sorted.Length / 2];
    }

    /// <summary>A floor of 50 boxes, two walls and 48 pegs: 100 static colliders.</summary>
    private static void BuildArena()
    {
        for (var i = 0; i < 50; i++)
            Static(new Vector2(-30f + 1.2f * i + 0.6f, 0f)).AddComponent<BoxCollider>().Size = new Vector2(1.2f, 1f);
        Static(new Vector2(-30.5f, 10f)).AddComponent<BoxCollider>().Size = new Vector2(1f, 20f);
        Static(new Vector2(30.5f, 10f)).AddComponent<BoxCollider>().Size = new Vector2(1f, 20f);
        for (var i = 0; i < 48; i++)
            Static(new Vector2(-28f + (i % 12) * 5f + (i / 12 % 2) * 2.5f, 3f + i / 12 * 2f)).AddComponent<CircleCollider>().Radius = 0.3f;
    }

    private static void DropBodies()
    {
        for (var i = 0; i < 300; i++)
        {
            var o = new SceneObject($"Body{i}");
            o.Transform.Position = new Vector3(-27f + (i % 30) * 1.8f, 12f + i / 30 * 1.2f, 0f);
            var body = o.AddComponent<Body>();
            body.FreezeRotation = i % 3 != 0;
            if (i % 2 == 0)
                o.AddComponent<BoxCollider>().Size = new Vector2(0.6f, 0.6f);
            else
                o.AddComponent<CircleCollider>().Radius = 0.3f;
            o.AddComponent<ContactReader>();
        }
    }

    private static SceneObject Static(Vector2 position)
    {
        var o = new SceneObject("Static");
        o.Transform.Position = new Vector3(position, 0f);
        return o;
    }
}
