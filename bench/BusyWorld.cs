using System.Collections;
using System.Numerics;
using Korvane.Engine;

namespace Korvane.Bench;

/// <summary>
/// A headless world of behaviours with frame hooks (some also late and physics hooks), renderers, a
/// camera, routines on every wait kind, a finger held on the screen and, when asked, balls bouncing
/// on a floor: the steady load of a round.
/// </summary>
internal sealed class BusyWorld : IInputSource
{
    private static readonly WaitForSeconds Tenth = new(0.1f);
    private static readonly WaitForRealSeconds RealTenth = new(0.1f);

    private int _frame;

    /// <param name="bouncingBalls">also dynamic bodies bouncing on a floor (physics and contacts)</param>
    public BusyWorld(int behaviours, bool bouncingBalls)
    {
        Host = new HeadlessHost { Script = this };
        new SceneObject("Camera").AddComponent<Camera>();
        var parent = new SceneObject("Movers");
        for (var i = 0; i < behaviours; i++)
        {
            var o = new SceneObject("Mover");
            o.Transform.SetParent(parent.Transform, false);
            o.Transform.LocalPosition = new Vector3(i % 50, i / 50, 0);
            var mover = o.AddComponent<Mover>();
            mover.Speed = 0.5f + i % 7;
            if (i % 4 == 0)
                o.AddComponent<Swayer>();
            if (i % 10 == 0)
            {
                o.AddComponent<Pusher>();
                o.AddComponent<SpriteRenderer>();
            }
            if (i % 20 == 0)
                mover.StartRoutine(Routine(i / 20 % 5));
        }
        var floor = new SceneObject("Floor");
        floor.Transform.Position = new Vector3(25, -2, 0);
        floor.AddComponent<BoxCollider>().Size = new Vector2(60, 1);
        for (var i = 0; bouncingBalls && i < behaviours / 20; i++)
        {
            var ball = new SceneObject("Ball");
            ball.Transform.Position = new Vector3(i % 50, i / 50 * 2, 0);
            ball.AddComponent<Body>();
            ball.AddComponent<CircleCollider>().Radius = 0.3f;
            ball.AddComponent<Bouncer>();
        }
        Host.Run(120);
    }

    public HeadlessHost Host { get; }

    public void Step() => Host.Step();

    private static IEnumerator Routine(int kind)
    {
        while (true)
        {
            yield return kind switch
            {
                0 => Wait.NextFrame,
                1 => Tenth,
                2 => RealTenth,
                3 => Wait.EndOfFrame,
                _ => Wait.PhysicsStep,
            };
        }
    }

    void IInputSource.Sample(InputState input, float deltaTime)
    {
        // A finger held down and dragged in a circle, lifted now and then.
        _frame++;
        if (_frame % 90 < 80)
            Host.Touches.Hold(0, new Vector2(640 + 100 * MathF.Cos(_frame * 0.05f), 360 + 100 * MathF.Sin(_frame * 0.05f)));
    }

    private sealed class Mover : Behaviour
    {
        public float Speed;

        protected internal override void OnFrame()
        {
            var p = Transform.LocalPosition;
            p.X += Speed * Runtime!.Clock.DeltaTime;
            if (p.X > 50)
                p.X -= 50;
            Transform.LocalPosition = p;
        }
    }

    private sealed class Bouncer : Behaviour
    {
        private Body _body = null!;

        protected internal override void OnCreated() => _body = GetComponent<Body>()!;

        protected internal override void OnContactBegin(Collision collision) =>
            _body.Velocity = new Vector2(_body.Velocity.X, 6f);
    }

    private sealed class Swayer : Behaviour
    {
        protected internal override void OnLateFrame() => Transform.LocalAngle = MathF.Sin((float)Runtime!.Clock.Time) * 10f;
    }

    private sealed class Pusher : Behaviour
    {
        private float _velocity;

        protected internal override void OnFrame() => _velocity *= 0.99f;

        protected internal override void OnPhysicsStep() => _velocity += 0.1f;
    }
}
