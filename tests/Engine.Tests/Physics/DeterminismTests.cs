using System.Numerics;

namespace Korvane.Engine.Tests.Physics;

public sealed class DeterminismTests
{
    private sealed class Kicker : Behaviour
    {
        public int Steps;

        protected internal override void OnPhysicsStep()
        {
            if (++Steps % 7 == 0)
                GetComponent<Body>()!.AddForce(new Vector2(Steps % 3 - 1, 30));
        }

        protected internal override void OnContactBegin(Collision collision) => GetComponent<Body>()!.AddForce(new Vector2(0, 5), ForceMode.Impulse);
    }

    private static List<Vector3> Run()
    {
        var s = new PhysicsScene();
        s.Box("Floor", new(0, 0), new(20, 1));
        var movers = new List<SceneObject>();
        for (var i = 0; i < 6; i++)
        {
            var o = i % 2 == 0
                ? s.Box($"Box{i}", new(i * 0.7f - 2, 2 + i), new(0.6f, 0.6f), BodyType.Dynamic)
                : s.Circle($"Ball{i}", new(i * 0.7f - 2, 2 + i), 0.3f, BodyType.Dynamic);
            o.GetComponent<Body>()!.FreezeRotation = false;
            o.AddComponent<Kicker>();
            movers.Add(o);
        }
        var trace = new List<Vector3>();
        for (var frame = 0; frame < 240; frame++)
        {
            s.Host.Step();
            foreach (var o in movers)
                trace.Add(new Vector3(o.Transform.Position2D, o.Transform.Angle));
        }
        return trace;
    }

    [Fact]
    public void Two_identical_runs_give_identical_trajectories_frame_for_frame()
    {
        var first = Run();
        var second = Run();
        Assert.Equal(first, second);
        Assert.NotEqual(first[0], first[^1]);
    }
}
