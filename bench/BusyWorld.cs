/*
 * Builds its whole world in the constructor and runs it for 120 frames, so a caller's first Step
 * already meets a world in motion. The movers carry the other hooks and the routines at fixed
 * intervals of their index, which makes the load the same for the same count. The object is also
 * its host's input source: the host calls Sample, which answers by holding a touch on that same
 * host. The small behaviours at the end keep positions, contacts and images changing, so the load
 * does not settle.
 */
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
    /// <summary>
    /// Shared by all the routines that wait on it, so a yield makes no new wait object.
    /// </summary>
    private static readonly WaitForSeconds Tenth = new(0.1f);
    private static readonly WaitForRealSeconds RealTenth = new(0.1f);

    private int _frame;

    /// <param name="everySystem">also balls with trails bouncing on a floor, particle systems and an
    /// interface of labels, images and a layout: physics, contacts, particles, trails and interface passes</param>
    public BusyWorld(int behaviours, bool everySystem)
    {
        Host = new HeadlessHost { Script = this };
        new SceneObject("Camera").AddComponent<Camera>();
        var parent = new SceneObject("Movers");
        for (var i = 0; i < behaviours; i++)
        {
            var o = new SceneObject("Mover");
            o.Transform.SetParent(parent.Transform, false);
            // Fifty to a row: mover 123 stands at column 23, row 2, by whole-number division.
            o.Transform.LocalPosition = new Vector3(i % 50, i / 50, 0);
            var mover = o.AddComponent<Mover>();
            // Speeds run from 0.5 to 6.5, so neighbours drift apart.
            mover.Speed = 0.5f + i % 7;
            if (i % 4 == 0)
                o.AddComponent<Swayer>();
            if (i % 10 == 0)
            {
                o.AddComponent<Pusher>();
                o.AddComponent<SpriteRenderer>();
            }
            // Every twentieth mover gets a routine, and the kinds go round in fives: movers 0, 20,
            // 40, 60 and 80 take kinds 0 to 4, and 100 takes 0 again. It takes at least 81
            // behaviours to have every kind running.
            if (i % 20 == 0)
                mover.StartRoutine(Routine(i / 20 % 5));
        }
        // One ball for each twenty behaviours, rounded down: 400 give 20, and fewer than 20 give
        // none.
        if (everySystem)
            AddEverySystem(behaviours / 20);
        Host.Run(120);
    }

    private static void AddEverySystem(int balls)
    {
        var floor = new SceneObject("Floor");
        floor.Transform.Position = new Vector3(25, -2, 0);
        // The floor spans x from -5 to 55 with its top at -1.5, so it lies under all the ball
        // columns, 0 to 49.
        floor.AddComponent<BoxCollider>().Size = new Vector2(60, 1);
        for (var i = 0; i < balls; i++)
        {
            var ball = new SceneObject("Ball");
            ball.Transform.Position = new Vector3(i % 50, i / 50 * 2, 0);
            // The body goes on before the Bouncer, whose OnCreated looks it up and keeps it.
            ball.AddComponent<Body>();
            ball.AddComponent<CircleCollider>().Radius = 0.3f;
            ball.AddComponent<Bouncer>();
            ball.AddComponent<TrailRenderer>();
        }
        for (var i = 0; i < 10; i++)
        {
            var sparks = new SceneObject("Sparks").AddComponent<ParticleSystem>();
            sparks.Transform.Position = new Vector3(i * 5, 0, 0);
            sparks.Emission.RateOverTime = 50;
            sparks.GravityModifier = 1;
        }
        var canvas = new SceneObject("Canvas");
        canvas.AddComponent<RectTransform>();
        canvas.AddComponent<Canvas>();
        var column = RectTransform.Create("Column", RectTransform.Of(canvas));
        column.SceneObject.AddComponent<VerticalLayoutGroup>();
        for (var i = 0; i < 10; i++)
        {
            RectTransform.Create("Label", column).SceneObject.AddComponent<Label>().Text = "Coins 1234";
            RectTransform.Create("Bar", column).SceneObject.AddComponent<Image>();
            RectTransform.Create("Fill", column).SceneObject.AddComponent<Filler>();
        }
    }

    public HeadlessHost Host { get; }

    public void Step() => Host.Step();

    private static IEnumerator Routine(int kind)
    {
        // Never ends by itself, so its wait kind stays in use for as long as the world runs.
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
        // Holds for 80 frames of every 90 and makes no call in the other 10. The point circles
        // (640, 360) at a radius of 100, one turn in about 126 frames.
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
            // Subtracting the width instead of setting 0 keeps the overshoot, so 50.02 becomes
            // 0.02 and the spacing holds.
            if (p.X > 50)
                p.X -= 50;
            Transform.LocalPosition = p;
        }
    }

    private sealed class Bouncer : Behaviour
    {
        private Body _body = null!;

        protected internal override void OnCreated() => _body = GetComponent<Body>()!;

        /// <summary>
        /// Each new contact sends the ball up again at 6 and keeps its sideways speed, so the balls
        /// do not come to rest and contacts keep coming.
        /// </summary>
        protected internal override void OnContactBegin(Collision collision) =>
            _body.Velocity = new Vector2(_body.Velocity.X, 6f);
    }

    private sealed class Filler : Behaviour
    {
        private Image _image = null!;

        protected internal override void OnCreated() => _image = SceneObject.AddComponent<Image>();

        /// <summary>
        /// Fills from 0 to 1 once a second: at 12.25 seconds the amount is 0.25. The remainder is
        /// taken before the cast, while the time still has its full precision.
        /// </summary>
        protected internal override void OnFrame() => _image.FillAmount = (float)(Runtime!.Clock.Time % 1.0);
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
