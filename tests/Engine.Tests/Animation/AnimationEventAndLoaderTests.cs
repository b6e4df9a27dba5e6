/*
 * Checks that animation events reach methods on the animated object's behaviours, and that faulty
 * controller files are refused with a message naming the place. Both tests write YAML through
 * AnimationFixture and load it as an AnimatorController; the first then runs the host and reads
 * the calls a receiver recorded.
 */
using Korvane.Engine;

namespace Korvane.Engine.Tests.Animation;

public sealed class AnimationEventAndLoaderTests
{
    /// <summary>
    /// Records calls in order. Done is private, so the test also shows that an event finds a
    /// non-public method.
    /// </summary>
    private sealed class Receiver : Behaviour
    {
        public readonly List<string> Calls = [];

        public void Step(string foot) => Calls.Add(foot);

        private void Done() => Calls.Add("done");
    }

    [Fact]
    public void Events_call_the_named_method_once_per_pass_with_their_argument()
    {
        using var fx = new AnimationFixture(("Animations/Walk", """
            states:
              - name: Walk
                loop: true
                clip:
                  length: 0.5
                  events: [ { time: 0, method: Step, argument: left }, { time: 0.25, method: Step, argument: right } ]
              - name: Once
                clip: { length: 0.2, events: [ { time: 0.2, method: Done } ] }
            """));
        var o = new SceneObject("Walker");
        var receiver = o.AddComponent<Receiver>();
        // The controller names no default state, so the first one listed, Walk, starts.
        var animator = fx.Animate(o, "Animations/Walk");

        // Passes of 0.5 s put events at 0, 0.25, 0.5, 0.75 and 1.0 s; the next would come at 1.25
        // s.
        fx.Host.RunSeconds(1.1f);
        Assert.Equal(["left", "right", "left", "right", "left"], receiver.Calls);

        receiver.Calls.Clear();
        animator.Play("Once");
        // The event sits at the very end of a clip that does not loop; running on to 1 s must
        // neither miss nor repeat it.
        fx.Host.RunSeconds(1f);
        Assert.Equal(["done"], receiver.Calls);
    }

    public static TheoryData<string, string> BadControllers => new()
    {
        { "states: [ { name: A } ]\ntransitions: [ { from: A, to: B } ]", "Test.yaml:1: controller, field 'states': transition to unknown state 'B'" },
        { "states: [ { name: A } ]\ntransitions:\n  - { to: A, when: [Go] }", "Test.yaml:1: controller, field 'states': transition any state -> A tests unknown parameter 'Go'" },
        { "states:\n  - { name: A, lop: true }", "Test.yaml:2: state 'A', field 'lop': unknown field (known: name, clip, speed, loop)" },
        { "states:\n  - name: A\n    clip: { tracks: [ { property: wobble, keys: [[0, 1]] } ] }", "Test.yaml:3: state 'A', field 'property': 'wobble' is not one of Position, Rotation, Scale, Color, Alpha, Active, Sprite, ColliderEnabled, Float" },
        { "states:\n  - name: A\n    clip: { tracks: [ { property: color, keys: [[0, red]] } ] }", "Test.yaml:3: state 'A', field 'keys': 'red' is not a colour (#RRGGBB or #RRGGBBAA)" },
        { "states:\n  - { name: A, clip: Animations/Missing }", "Test.yaml:2: state 'A', field 'clip': no clip 'Animations/Missing'" },
    };

    [Theory]
    [MemberData(nameof(BadControllers))]
    public void Bad_controllers_fail_with_file_line_and_field(string yaml, string message)
    {
        using var fx = new AnimationFixture(("Animations/Test", yaml));
        var e = Assert.Throws<ContentException>(() => fx.Runtime.Assets.Load<AnimatorController>("Animations/Test"));
        // Comparing the end leaves out whatever precedes the file name.
        Assert.EndsWith(message, e.Message);
    }
}
