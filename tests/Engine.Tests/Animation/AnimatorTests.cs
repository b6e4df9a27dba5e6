/*
 * Runs the Animator against small YAML controllers on a headless host and checks states,
 * transitions, fades, tracks and timing. Most of the tests share one controller through Setup,
 * step the host frame by frame at 1/60 s, and compare the animator's state and the animated values
 * with numbers worked out from the keys. A further group checks that copies and pages prepared
 * ahead hold room for their bindings and then play exactly like unprepared ones, for which
 * PlaysAlike runs the two side by side.
 */
using System.Collections;
using System.Numerics;
using Korvane.Engine;

namespace Korvane.Engine.Tests.Animation;

public sealed class AnimatorTests
{
    // 0.5 s of clip at half speed: one second per play-through.
    private const string Controller = """
        parameters:
          - { name: Flash, type: trigger }
          - { name: IsOpen, type: bool }
          - { name: Count, type: int, default: 2 }
        default: Idle
        states:
          - name: Idle
            loop: true
            clip: { length: 1, tracks: [ { property: position, keys: [[0, 0, 0], [1, 10, 0]] } ] }
          - name: Flash
            clip:
              tracks: [ { path: Body, property: color, keys: [[0, "#FFFFFF"], [0.1, "#000000"]] } ]
          - name: Open
            speed: 0.5
            clip:
              tracks:
                - { property: scale, keys: [[0, 0], [0.5, 2]] }
                - { property: position, keys: [[0, 4, 0]] }
                - { path: Body, property: active, keys: [[0, false], [0.25, true]] }
          - name: Many
        transitions:
          - { from: any, to: Flash, when: [Flash], canTransitionToSelf: true }
          - { from: Flash, to: Idle, exitTime: 1 }
          - { from: Idle, to: Open, when: [IsOpen, "Count > 1"] }
          - { from: Open, to: Idle, when: ["!IsOpen"], duration: 0.5 }
        """;

    /// <summary>
    /// Body becomes a child before the animator is bound, so tracks with the path Body have their
    /// target. The caller owns the fixture and must dispose it.
    /// </summary>
    private static (AnimationFixture Fx, Animator Animator, SceneObject Body) Setup()
    {
        var fx = new AnimationFixture(("Animations/Test", Controller));
        var o = new SceneObject("Hero");
        var body = new SceneObject("Body");
        body.AddComponent<SpriteRenderer>();
        body.Transform.SetParent(o.Transform);
        return (fx, fx.Animate(o, "Animations/Test"), body);
    }

    // A copy made ahead (a block's, on a quiet frame) has its animator's bindings sized with it; placed,
    // it plays as a copy made at its placing.
    [Fact]
    public void A_copy_made_ahead_comes_with_its_bindings_sized_and_plays_as_a_copy_made_when_placed()
    {
        using var fx = new AnimationFixture(("Animations/Test", Controller));
        var template = new SceneObject("Hero");
        // The template is out of play, so its copies come out inactive and no creation or enabling
        // hook has run on them when the counters are read; PlaysAlike activates them later.
        template.SetActive(false);
        var part = new SceneObject("Body");
        part.AddComponent<SpriteRenderer>();
        part.Transform.SetParent(template.Transform);
        template.AddComponent<Animator>().Controller = fx.Runtime.Assets.Load<AnimatorController>("Animations/Test");
        template.AddComponent<HookCounter>();
        // Makes one copy in advance. The first Instantiate below hands it out and the second has
        // to build its own, which gives the test its pair to compare.
        fx.Runtime.CopyAhead(template);

        var ahead = fx.Runtime.Instantiate(template);
        var fresh = fx.Runtime.Instantiate(template);
        // Its made-ahead hook ran on the copy alone, before any other.
        Assert.Equal((1, 0), (ahead.GetComponent<HookCounter>()!.MadeAhead, ahead.GetComponent<HookCounter>()!.Runs));
        Assert.Equal(0, fresh.GetComponent<HookCounter>()!.MadeAhead);
        Assert.Equal(0, template.GetComponent<HookCounter>()!.MadeAhead);
        // Position, scale, the part's colour and its active state.
        Assert.Equal(0, fresh.GetComponent<Animator>()!.BindingRoom);
        // The controller has five tracks but four distinct targets: Idle and Open both move the
        // position, which takes one binding.
        Assert.Equal(4, ahead.GetComponent<Animator>()!.BindingRoom);
        PlaysAlike(fx, ahead, fresh);
    }

    // A page of the scene never shown yet, prepared ahead on a quiet frame: its animators' bindings are
    // made without any of its hooks running; shown, it plays as a page shown without it.
    [Fact]
    public void An_object_out_of_play_prepared_ahead_runs_no_hook_and_plays_as_one_not_prepared()
    {
        using var fx = new AnimationFixture(("Animations/Test", Controller));
        // Builds the page anew on each call, so the two pages share the loaded controller's
        // content but no scene objects.
        SceneObject Page()
        {
            var page = new SceneObject("Page");
            page.SetActive(false);
            var part = new SceneObject("Body");
            part.AddComponent<SpriteRenderer>();
            part.Transform.SetParent(page.Transform);
            page.AddComponent<Animator>().Controller = fx.Runtime.Assets.Load<AnimatorController>("Animations/Test");
            page.AddComponent<HookCounter>();
            return page;
        }
        var ahead = Page();
        var fresh = Page();
        // Lets a frame pass with both pages inactive, so the counts below also show that an
        // ordinary frame runs none of their hooks.
        fx.Host.Step();
        fx.Runtime.PrepareAhead(ahead);

        Assert.Equal(4, ahead.GetComponent<Animator>()!.BindingRoom);
        Assert.Equal(0, fresh.GetComponent<Animator>()!.BindingRoom);
        // Runs counts creation and enabling, so zero means that preparing did not put the page
        // into play.
        Assert.Equal(0, ahead.GetComponent<HookCounter>()!.Runs);
        Assert.Equal((1, 0), (ahead.GetComponent<HookCounter>()!.MadeAhead, fresh.GetComponent<HookCounter>()!.MadeAhead));
        PlaysAlike(fx, ahead, fresh);
        // Once shown, both pages have run equally many hooks: preparing neither used one up nor
        // added one.
        Assert.Equal(fresh.GetComponent<HookCounter>()!.Runs, ahead.GetComponent<HookCounter>()!.Runs);
    }

    // A copy made ahead whose clip flashes a part (a value of the part's own renderer) has that value's
    // room made with it; until the clip writes, reads still give the material's, and it flashes as a
    // copy made when placed.
    [Fact]
    public void A_copy_made_ahead_has_room_for_the_values_its_clips_write_and_flashes_as_a_copy_made_when_placed()
    {
        using var fx = new AnimationFixture(("Animations/Hit", """
            parameters: [ { name: Hit, type: trigger } ]
            default: Idle
            states:
              - name: Idle
              - name: Hit
                clip: { tracks: [ { path: Body, property: float, name: _FlashAmount, keys: [[0, 1], [0.1, 0]] } ] }
            transitions:
              - { from: any, to: Hit, when: [Hit] }
              - { from: Hit, to: Idle, exitTime: 1 }
            """));
        var template = new SceneObject("Monster");
        template.SetActive(false);
        var part = new SceneObject("Body");
        var material = new Material("Sprites/Flash");
        // The value 0.25 differs from zero and from the clip's keys, so a read that found the
        // empty reserved room instead of the material's value would be noticed.
        material.SetFloat(Shaders.FlashAmount, 0.25f);
        part.AddComponent<SpriteRenderer>().Material = material;
        part.Transform.SetParent(template.Transform);
        template.AddComponent<Animator>().Controller = fx.Runtime.Assets.Load<AnimatorController>("Animations/Hit");
        fx.Runtime.CopyAhead(template);

        var ahead = fx.Runtime.Instantiate(template);
        var fresh = fx.Runtime.Instantiate(template);
        Renderer Body(SceneObject o) => o.Transform.Find("Body")!.SceneObject.GetComponent<SpriteRenderer>()!;
        // One float track needs room for at least one value; the copy made on demand has none
        // until its clip writes.
        Assert.True(Body(ahead).FloatRoom >= 1);
        Assert.Equal(0, Body(fresh).FloatRoom);
        ahead.SetActive(true);
        fresh.SetActive(true);
        var flashed = false;
        // Ten frames idle, then the hit. Its clip lasts 0.1 s, or six frames, so the rest of the
        // run also covers the return to Idle.
        for (var frame = 0; frame < 40; frame++)
        {
            if (frame == 10)
                foreach (var o in new[] { ahead, fresh })
                    o.GetComponent<Animator>()!.SetTrigger("Hit");
            fx.Host.Step();
            Assert.Equal(Body(fresh).GetFloat(Shaders.FlashAmount), Body(ahead).GetFloat(Shaders.FlashAmount));
            if (frame < 10)
                Assert.Equal(0.25f, Body(ahead).GetFloat(Shaders.FlashAmount));
            // Without this the comparison above would also pass if neither copy flashed. The clip
            // falls from 1 to 0, so its first frames lie above 0.5.
            flashed |= Body(ahead).GetFloat(Shaders.FlashAmount) > 0.5f;
        }
        Assert.True(flashed);
    }

    /// <summary>
    /// Keeps the made-ahead hook apart from the ordinary ones, so a test can tell that the first
    /// ran while creation and enabling did not.
    /// </summary>
    private sealed class HookCounter : Behaviour
    {
        public int Runs;
        public int MadeAhead;
        protected internal override void OnMadeAhead() => MadeAhead++;
        protected internal override void OnCreated() => Runs++;
        protected internal override void OnEnabled() => Runs++;
    }

    /// <summary>
    /// Activates both objects before the same frame and steps them together. Values are compared
    /// without tolerance after each of the 90 frames, since preparing ahead may not change timing
    /// by even one frame.
    /// </summary>
    private static void PlaysAlike(AnimationFixture fx, SceneObject ahead, SceneObject fresh)
    {
        ahead.SetActive(true);
        fresh.SetActive(true);
        var animators = (ahead.GetComponent<Animator>()!, fresh.GetComponent<Animator>()!);
        for (var frame = 0; frame < 90; frame++)
        {
            // Triggering both in the same frame takes the pair through Flash and back to Idle, so
            // the bindings for the part's colour are used as well as those for position.
            if (frame == 20)
            {
                animators.Item1.SetTrigger("Flash");
                animators.Item2.SetTrigger("Flash");
            }
            fx.Host.Step();
            Assert.Equal(fresh.Transform.LocalPosition, ahead.Transform.LocalPosition);
            Assert.Equal(fresh.Transform.Find("Body")!.SceneObject.GetComponent<SpriteRenderer>()!.Color, ahead.Transform.Find("Body")!.SceneObject.GetComponent<SpriteRenderer>()!.Color);
            Assert.Equal(animators.Item2.CurrentState.Name, animators.Item1.CurrentState.Name);
        }
    }

    [Fact]
    public void Trigger_plays_its_state_from_any_state_and_exit_time_returns_to_idle()
    {
        var (fx, animator, body) = Setup();
        using var _ = fx;
        fx.Host.Run(3);
        Assert.Equal("Idle", animator.CurrentState.Name);

        animator.SetTrigger("Flash");
        fx.Host.Step();
        Assert.Equal("Flash", animator.CurrentState.Name);
        // The trigger is used up by the transition: the state plays once.
        fx.Host.Step();
        // The step that took the transition left Flash at time 0, and this one adds 1/60 s. Flash
        // declares no length, so its last key at 0.1 s sets it: 1/60 / 0.1 = 1/6, and white has
        // faded to 5/6.
        Assert.Equal(1f / 60f / 0.1f, animator.CurrentState.NormalizedTime, 4);
        Assert.Equal(Lerped(1f - 1f / 6f), body.GetComponent<SpriteRenderer>()!.Color, new ColorComparer());

        // Six more frames pass the clip's end, where exitTime 1 leads back to Idle without a
        // condition.
        fx.Host.RunSeconds(0.1f);
        Assert.Equal("Idle", animator.CurrentState.Name);

        static Color Lerped(float white) => new(white, white, white);
    }

    [Fact]
    public void Bool_and_int_conditions_gate_a_transition_and_a_fade_blends_both_states()
    {
        var (fx, animator, _) = Setup();
        using var __ = fx;
        animator.SetBool("IsOpen", true);
        // Both conditions must hold: IsOpen is set, but a Count of 1 fails "Count > 1".
        animator.SetInteger("Count", 1);
        fx.Host.Step();
        Assert.Equal("Idle", animator.CurrentState.Name);

        animator.SetInteger("Count", 2);
        fx.Host.Step();
        Assert.Equal("Open", animator.CurrentState.Name);
        // Length is in played seconds: 0.5 s of clip at speed 0.5 takes 1 s.
        Assert.Equal(1f, animator.CurrentState.Length, 5);

        fx.Host.RunSeconds(1f);
        Assert.Equal(2f, animator.Transform.LocalScale.Y, 4);
        // A scale key with one number drives X and Y and leaves Z at 1.
        Assert.Equal(1f, animator.Transform.LocalScale.Z);

        animator.SetBool("IsOpen", false);
        // This step starts the fade. Its 0.5 s are 30 frames, which the two runs of 15 below split
        // in half.
        fx.Host.Step();
        Assert.True(animator.IsInTransition);
        Assert.Equal("Idle", animator.NextState.Name);
        // After 15 frames Idle has reached 2.5 and Open holds 4, so equal weights give 3.25.
        fx.Host.Run(15);
        // Half-way through the fade the position both animate is half Open's and half Idle's (15 frames in);
        // the scale only Open animates stays Open's.
        Assert.Equal(0.5f * 4f + 0.5f * (15f / 60f * 10f), animator.Transform.LocalPosition.X, 3);
        Assert.Equal(2f, animator.Transform.LocalScale.X, 3);
        fx.Host.Run(15);
        Assert.False(animator.IsInTransition);
        Assert.Equal("Idle", animator.CurrentState.Name);
    }

    [Fact]
    public void Clip_tracks_reach_a_child_by_path_and_hold_stepped_values()
    {
        var (fx, animator, body) = Setup();
        using var _ = fx;
        // Open leaves for Idle as soon as IsOpen is false, so playing it without setting the
        // parameter would start a fade.
        animator.SetBool("IsOpen", true);
        animator.Play("Open");
        fx.Host.Step();
        Assert.False(body.ActiveSelf);
        // The key at 0.25 s of clip comes at 0.5 s: the state plays at half speed.
        fx.Host.RunSeconds(0.45f);
        Assert.False(body.ActiveSelf);
        // About 0.45 s of play is 0.225 s of clip, still short of the key; the last 0.05 s reach
        // it.
        fx.Host.RunSeconds(0.05f);
        Assert.True(body.ActiveSelf);
    }

    [Fact]
    public void Sprite_and_collider_tracks_swap_the_picture_and_switch_the_collider()
    {
        // The sprites differ in height, 1 for Open and 2 for Shut, so Size.Y tells which one is
        // shown.
        using var fx = new AnimationFixture(
            ("Sprites/Open", "size: [1, 1]\n"),
            ("Sprites/Shut", "size: [1, 2]\n"),
            ("Animations/Door", """
                states:
                  - name: Open
                    clip:
                      tracks:
                        - { path: Leaf, property: sprite, keys: [[0, Sprites/Shut], [0.5, Sprites/Open]] }
                        - { path: Leaf, property: colliderEnabled, keys: [[0, true], [0.5, false]] }
                """));
        var door = new SceneObject("Door");
        var leaf = new SceneObject("Leaf");
        leaf.Transform.SetParent(door.Transform);
        var picture = leaf.AddComponent<SpriteRenderer>();
        var collider = leaf.AddComponent<BoxCollider>();
        fx.Animate(door, "Animations/Door");

        fx.Host.Step();
        Assert.Equal(2f, picture.Sprite!.Size.Y);
        Assert.True(collider.Enabled);
        // Reaches the second keys at 0.5 s. Sprites and switches cannot be blended, so the earlier
        // key's value holds until then.
        fx.Host.RunSeconds(0.5f);
        Assert.Equal(1f, picture.Sprite!.Size.Y);
        Assert.False(collider.Enabled);
    }

    [Fact]
    public void Speed_zero_freezes_and_unscaled_animators_run_while_time_is_stopped()
    {
        var (fx, animator, _) = Setup();
        using var __ = fx;
        var unscaledObject = new SceneObject("Ui");
        var unscaled = fx.Animate(unscaledObject, "Animations/Test");
        unscaled.UpdateMode = AnimatorUpdateMode.UnscaledTime;

        fx.Host.RunSeconds(0.25f);
        animator.Speed = 0f;
        // Idle lasts 1 s, so normalized time equals seconds played: both animators stand at 0.25
        // here.
        var frozen = animator.CurrentState.NormalizedTime;
        fx.Host.RunSeconds(0.25f);
        Assert.Equal(frozen, animator.CurrentState.NormalizedTime);
        Assert.Equal(0.5f, unscaled.CurrentState.NormalizedTime, 3);

        animator.Speed = 1f;
        // Speed is back at 1, so the stopped clock is now what holds the first animator still. The
        // other goes on to 0.75, which puts its position at 7.5 on the way from 0 to 10.
        fx.Runtime.Clock.TimeScale = 0f;
        fx.Host.RunSeconds(0.25f);
        Assert.Equal(frozen, animator.CurrentState.NormalizedTime);
        Assert.Equal(0.75f, unscaled.CurrentState.NormalizedTime, 3);
        Assert.Equal(7.5f, unscaledObject.Transform.LocalPosition.X, 2);
    }

    [Fact]
    public void After_one_frame_the_new_state_reports_its_length_and_a_wait_of_that_length_finds_it_finished()
    {
        var (fx, animator, _) = Setup();
        using var __ = fx;
        var done = new List<float>();
        var probe = new SceneObject("Probe").AddComponent<Waiter>();
        fx.Host.Step();

        // The way an animation-complete wait works, started from a frame hook: play, wait a frame,
        // read the length, wait the rest.
        probe.Body = Body();
        // The wait takes about 60 frames; the limit of 200 ends the run if it does not finish, and
        // Assert.Single then fails.
        fx.Host.RunUntil(() => done.Count > 0, 200);
        Assert.Single(done);
        Assert.True(done[0] >= 1f - 1e-4f, $"normalized time {done[0]} when the wait ended");
        // Open lasts 1 s, so the bound allows the wait to overshoot by less than two frames.
        Assert.True(done[0] < 1f + 2f / 60f);

        // Setting IsOpen first keeps Open from fading out during the wait.
        IEnumerator Body()
        {
            animator.SetBool("IsOpen", true);
            animator.Play("Open");
            var t0 = fx.Runtime.Clock.Time;
            yield return Wait.NextFrame;
            var state = animator.CurrentState;
            Assert.Equal("Open", state.Name);
            Assert.Equal(1f, state.Length, 5);
            // One frame of the state has already passed, so it is taken off the length; waiting
            // the full length would end a frame later.
            yield return new WaitForSeconds(state.Length - (float)(fx.Runtime.Clock.Time - t0));
            done.Add(animator.CurrentState.NormalizedTime);
        }
    }

    [Fact]
    public void Play_restarts_only_when_given_a_time_and_an_unknown_state_is_reported()
    {
        var (fx, animator, _) = Setup();
        using var __ = fx;
        var log = new CapturingLogSink();
        // The sink is registered with the static Log, so it must come off again even when an
        // assertion fails, or it would go on collecting entries from later tests.
        Log.AddSink(log);
        try
        {
            fx.Host.RunSeconds(0.5f);
            // Idle is already playing, so without a time this leaves it at 0.5; the call with 0
            // below rewinds it.
            animator.Play("Idle");
            Assert.Equal(0.5f, animator.CurrentState.NormalizedTime, 2);
            animator.Play("Idle", 0f);
            Assert.Equal(0f, animator.CurrentState.NormalizedTime);
            Assert.True(animator.HasState("Many"));
            Assert.False(animator.HasState("Nope"));
            // An unknown name is logged and does not throw.
            animator.Play("Nope");
            Assert.Contains(log.Entries, e => e.Message == "Animator on 'Hero' has no state 'Nope'");
        }
        finally
        {
            Log.RemoveSink(log);
        }
    }

    [Fact]
    public void Reactivating_the_object_starts_over_in_the_default_state_with_default_parameters()
    {
        var (fx, animator, _) = Setup();
        using var __ = fx;
        animator.SetBool("IsOpen", true);
        fx.Host.Step();
        Assert.Equal("Open", animator.CurrentState.Name);
        // No frame is run between or after the two calls, so the reset has to happen during the
        // activation itself.
        animator.SceneObject.SetActive(false);
        animator.SceneObject.SetActive(true);
        Assert.Equal("Idle", animator.CurrentState.Name);
        Assert.False(animator.GetBool("IsOpen"));
        Assert.Equal(2, animator.GetInteger("Count"));
    }

    /// <summary>
    /// Starts the routine from inside a frame hook, so its first wait is counted from there and not
    /// from test code running between frames.
    /// </summary>
    private sealed class Waiter : Behaviour
    {
        public IEnumerator? Body;

        protected internal override void OnFrame()
        {
            if (Body is null)
                return;
            StartRoutine(Body);
            // Clearing the field keeps later frames from starting the routine again.
            Body = null;
        }
    }

    /// <summary>
    /// Compares colours channel by channel to within 0.001, as interpolated values carry rounding
    /// errors.
    /// </summary>
    private sealed class ColorComparer : IEqualityComparer<Color>
    {
        public bool Equals(Color a, Color b) =>
            MathF.Abs(a.R - b.R) < 1e-3f && MathF.Abs(a.G - b.G) < 1e-3f && MathF.Abs(a.B - b.B) < 1e-3f && MathF.Abs(a.A - b.A) < 1e-3f;

        /// <summary>
        /// Colours within the tolerance count as equal but may differ in bits, so a constant is
        /// what keeps equal colours on equal hashes.
        /// </summary>
        public int GetHashCode(Color c) => 0;
    }
}
