/*
 * Builds one scene that keeps animators, particles, trails, text and sound busy together, then
 * takes the cost of a frame of it. Run creates the objects once, and its local Step pokes a few of
 * them at fixed frame intervals before stepping the host. WarmUp.ThenMeasure drives Step and
 * returns the numbers behind both figures. Run is an iterator, so nothing is built until a caller
 * enumerates it.
 */
using System.Numerics;
using Korvane.Engine;

namespace Korvane.Bench;

/// <summary>
/// Animators flashing, pulsing and fading between states, particle bursts with colour and size over
/// life, trails on moving objects, world text and sounds: time and bytes of one headless frame.
/// </summary>
public sealed class PresentationBenchmark : IBenchmark
{
    // Long enough for every animator to have flashed once (its renderer's own values are made then).
    private const int Frames = 3000;

    public string Name => "presentation";
    public IReadOnlyList<string> Figures => ["presentation-frame-us", "presentation-frame-bytes"];

    public IEnumerable<(string Name, double Value, string Unit)> Run()
    {
        var host = new HeadlessHost();
        var assets = host.Runtime.Assets;
        new SceneObject("Camera").AddComponent<Camera>();
        var flash = assets.Load<AnimatorController>("Animations/Flash");
        var button = assets.Load<AnimatorController>("Animations/Interface/Button");
        var pulse = assets.Load<AnimatorController>("Animations/Pulse");
        var click = assets.Load<AudioClip>("Audio/UI/ButtonClick");
        var animators = new List<Animator>();
        for (var i = 0; i < 300; i++)
        {
            var o = new SceneObject("Animated");
            // Thirty to a row: i = 64 lands at x 4, y 2.
            o.Transform.Position = new Vector3(i % 30, i / 30, 0);
            o.AddComponent<SpriteRenderer>();
            var animator = o.AddComponent<Animator>();
            // Step finds animators by this pattern: flash at indices 0, 3, 6 and button at 1, 4,
            // 7. Changing the order or the count of 300 means changing the index sums there too.
            animator.Controller = (i % 3) switch { 0 => flash, 1 => button, _ => pulse };
            animator.Rebind();
            animators.Add(animator);
        }
        var systems = new List<ParticleSystem>();
        for (var i = 0; i < 20; i++)
        {
            var p = new SceneObject("Burst").AddComponent<ParticleSystem>();
            p.PlayOnAwake = false;
            p.StartColor = new ParticleColor(Color.Red, Color.Yellow);
            p.ColorOverLifetime.Enabled = true;
            p.SizeOverLifetime.Enabled = true;
            p.GravityModifier = 1f;
            p.Shape.Spread = 360f;
            systems.Add(p);
        }
        var movers = new List<Transform>();
        for (var i = 0; i < 50; i++)
        {
            var o = new SceneObject("Trail");
            o.AddComponent<TrailRenderer>();
            o.AddComponent<WorldText>().Text = "+25";
            movers.Add(o.Transform);
        }
        var speaker = new SceneObject("Speaker").AddComponent<AudioSource>();

        void Step(int frame)
        {
            // One flash animator every 20 frames, so all 100 take 2000 frames. Frame 60 is turn 3,
            // which picks animator 9.
            if (frame % 20 == 0)
                animators[frame / 20 % 100 * 3].SetTrigger("Flash");
            // The added 1 lands on the button animators: frame 90 is turn 3, animator 10, and an
            // odd turn sets false.
            if (frame % 30 == 0)
                animators[1 + frame / 30 % 100 * 3].SetBool("IsPressed", frame / 30 % 2 == 0);
            // With 20 systems, each one bursts again after 300 frames.
            if (frame % 15 == 0)
            {
                systems[frame / 15 % systems.Count].Emit(40);
                speaker.PlayOneShot(click);
            }
            // Moved before the host steps, so the frame sees the new positions. At 0.05 radians a
            // frame a lap of the ellipse takes about 126 frames, and adding i spreads the objects
            // along it.
            for (var i = 0; i < movers.Count; i++)
                movers[i].Position = new Vector3(MathF.Cos(frame * 0.05f + i) * 5f, MathF.Sin(frame * 0.05f + i) * 3f, 0f);
            host.Step();
        }

        var (us, bytes) = WarmUp.ThenMeasure(Frames, Step);
        yield return ("presentation-frame-us", us, "us");
        yield return ("presentation-frame-bytes", bytes, "B");
    }
}
