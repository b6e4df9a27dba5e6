/*
 * Checks which begin, stay and end calls a trigger and what it meets receive as bodies move, rest,
 * change kind or shape, or are switched off and on. A test builds a small scene, attaches a
 * ContactLog or a counter, runs frames and compares the recorded order of events. Several tests
 * keep both sides at rest and change one property, because then no movement brings the change to
 * light. Two of them have a local Run that also disturbs far-off objects, so that unrelated
 * changes cannot hide the one under test.
 */
using System.Numerics;

namespace Korvane.Engine.Tests.Physics;

public sealed class TriggerTests
{
    [Fact]
    public void A_body_passing_through_a_trigger_enters_stays_and_leaves_once_on_both_sides()
    {
        var s = new PhysicsScene();
        var zone = s.Box("Zone", new(3, 0), new(1, 4), trigger: true);
        var hero = s.Box("Hero", new(0, 0), new(1, 1), BodyType.Dynamic);
        hero.GetComponent<Body>()!.GravityScale = 0;
        // The hero touches the zone from x 2 to x 4, at speed 5 from 0.4 to 0.8 seconds; without
        // gravity it keeps to that line.
        hero.GetComponent<Body>()!.Velocity = new(5, 0);
        var heroLog = hero.AddComponent<ContactLog>();
        var zoneLog = zone.AddComponent<ContactLog>();

        s.Run(120);

        // The stays of the whole passage come back as one entry, so the order is tested and not
        // the number of steps.
        Assert.Equal(["trigger-begin Zone", "trigger-stay Zone", "trigger-end Zone"], heroLog.Summary());
        Assert.Equal(["trigger-begin Hero", "trigger-stay Hero", "trigger-end Hero"], zoneLog.Summary());
        // A trigger does not stop what passes through it.
        Assert.Equal(5f, hero.GetComponent<Body>()!.Velocity.X, 4);
    }

    [Fact]
    public void Kinematic_triggers_meet_static_and_kinematic_colliders_that_the_world_itself_ignores()
    {
        var s = new PhysicsScene();
        var ground = s.Box("Ground", new(3, 0), new(1, 1));
        var coin = s.Box("Coin", new(3, 3), new(0.5f, 0.5f), BodyType.Kinematic);
        var zone = s.Box("Platform", new(0, 0), new(1, 1), BodyType.Kinematic, trigger: true);
        // Carries the zone through the ground, which it touches from x 2 to x 4. The coin lies 3
        // higher and is not met on this run.
        zone.GetComponent<Body>()!.Velocity = new(5, 0);
        var zoneLog = zone.AddComponent<ContactLog>();
        var groundLog = ground.AddComponent<ContactLog>();
        s.Run(90);
        Assert.Equal(["trigger-begin Ground", "trigger-stay Ground", "trigger-end Ground"], zoneLog.Summary());
        Assert.Equal(["trigger-begin Platform", "trigger-stay Platform", "trigger-end Platform"], groundLog.Summary());

        // Kinematic against kinematic: a coin idling as a trigger, the zone moved onto it.
        coin.GetComponent<BoxCollider>()!.IsTrigger = true;
        zone.GetComponent<Body>()!.Velocity = Vector2.Zero;
        zone.Transform.Position = new Vector3(3, 3, 0);
        // Cleared so that the ground's events are not counted. The zone then rests on the coin, so
        // no end is expected.
        zoneLog.Events.Clear();
        s.Run(5);
        Assert.Equal(["trigger-begin Coin", "trigger-stay Coin"], zoneLog.Summary());
    }

    [Theory]
    // A kinematic trigger at rest on something still: whatever changes on the other side ends the pair.
    [InlineData("static collider moved away")]
    [InlineData("static collider made smaller")]
    [InlineData("static body moved away")]
    [InlineData("kinematic body moved away")]
    [InlineData("kinematic body switched off")]
    [InlineData("layers made apart")]
    [InlineData("static collider turned dynamic")]
    public void A_kinematic_trigger_at_rest_hears_the_end_when_what_it_rests_on_changes(string change)
    {
        var s = new PhysicsScene();
        var coin = s.Circle("Coin", new(0, 0), 0.5f, BodyType.Kinematic);
        coin.GetComponent<CircleCollider>()!.IsTrigger = true;
        var coinLog = coin.AddComponent<ContactLog>();
        // The other box spans x 0.3 to 1.3 against a circle reaching 0.5, so they overlap by 0.2.
        // The default arm gives a collider with no body type asked for, a separate case from a
        // static body.
        var other = change switch
        {
            "static body moved away" => s.Box("Other", new(0.8f, 0), new(1, 1), BodyType.Static),
            "kinematic body moved away" or "kinematic body switched off" => s.Box("Other", new(0.8f, 0), new(1, 1), BodyType.Kinematic),
            _ => s.Box("Other", new(0.8f, 0), new(1, 1)),
        };
        // A static collider elsewhere that moves every frame must not hide the change.
        var drifter = s.Box("Drifter", new(20, 0), new(1, 1));
        var frame = 0;
        var drifting = true;
        void Run(int frames)
        {
            for (var i = 0; i < frames; i++)
            {
                // Swings between x 21 and 20, far from the coin.
                if (drifting)
                    drifter.Transform.Position = new Vector3(20 + (++frame % 2), 0, 0);
                s.Host.Step();
            }
        }
        Run(10);
        Assert.Equal(["trigger-begin Other", "trigger-stay Other"], coinLog.Summary("Other"));

        switch (change)
        {
            case "static collider made smaller":
                // At 0.2 wide the box spans 0.7 to 0.9 and lets go of the circle without moving
                // its transform.
                other.GetComponent<BoxCollider>()!.Size = new(0.2f, 0.2f);
                break;
            case "kinematic body switched off":
                other.GetComponent<Body>()!.Simulated = false;
                break;
            case "layers made apart":
                // Only the other box changes layer, so the drifter can still meet the coin at the
                // end of the test.
                other.Layer = 3;
                s.System.IgnoreLayerCollision(0, 3);
                break;
            case "static collider turned dynamic":
                // The collider had no dynamic body until now; it gains one and is moved away
                // before the next frame, and the old pair must still be ended.
                PhysicsScene.AddBody(other, BodyType.Dynamic).GravityScale = 0;
                other.Transform.Position = new Vector3(5, 0, 0);
                break;
            // Serves the three cases that are simply moved away: the bare collider, the static
            // body and the kinematic body.
            default:
                other.Transform.Position = new Vector3(5, 0, 0);
                break;
        }
        Run(5);
        Assert.Equal(["trigger-begin Other", "trigger-stay Other", "trigger-end Other"], coinLog.Summary("Other"));

        // And a still collider placed onto the resting trigger begins.
        drifting = false;
        drifter.Transform.Position = new Vector3(0, 0.5f, 0);
        Run(5);
        Assert.Equal(["trigger-begin Drifter", "trigger-stay Drifter"], coinLog.Summary("Drifter"));
    }

    [Theory]
    // Changes told to the probes near them alone (a still collider elsewhere keeps changing as well):
    // what each brings to a kinematic trigger at rest, told as with a probe of every trigger.
    [InlineData("body switched on over it", new[] { "trigger-begin Other", "trigger-stay Other" })]
    [InlineData("collider made over it", new[] { "trigger-begin Other", "trigger-stay Other" })]
    [InlineData("kinematic body it rests on turned dynamic and moved off", new[] { "trigger-begin Other", "trigger-stay Other", "trigger-end Other" })]
    [InlineData("its own body turned dynamic and back, at rest", new[] { "trigger-begin Other", "trigger-stay Other" })]
    [InlineData("its own body switched off and on, at rest", new[] { "trigger-begin Other", "trigger-stay Other", "trigger-end Other", "trigger-begin Other", "trigger-stay Other" })]
    public void A_kinematic_trigger_at_rest_hears_a_change_of_a_body_s_kind_or_presence_near_it(string change, string[] expected)
    {
        var s = new PhysicsScene();
        var coin = s.Circle("Coin", new(0, 0), 0.5f, BodyType.Kinematic);
        coin.GetComponent<CircleCollider>()!.IsTrigger = true;
        var coinBody = coin.GetComponent<Body>()!;
        var log = coin.AddComponent<ContactLog>();
        // Only the first change starts with "body": its box is static and is switched off before
        // the first frame, so no begin comes early. Where the collider is made later there is no
        // box yet, hence the null.
        SceneObject? other = change == "collider made over it" ? null : s.Box("Other", new(0.8f, 0), new(1, 1), change.StartsWith("body", StringComparison.Ordinal) ? BodyType.Static : BodyType.Kinematic);
        var otherBody = other?.GetComponent<Body>();
        if (change.StartsWith("body", StringComparison.Ordinal))
            otherBody!.Simulated = false;
        // Far off, a coin of its own kind turns dynamic and back and a block is rebuilt every few frames.
        var far = s.Circle("Far", new(20, 0), 0.5f, BodyType.Kinematic);
        far.GetComponent<Body>()!.GravityScale = 0;
        var block = s.Box("Block", new(30, 0), new(1, 1));
        var frame = 0;
        void Run(int frames)
        {
            for (var i = 0; i < frames; i++)
            {
                frame++;
                // Both far objects go on changing during the frames that are checked, so a change
                // near the coin has to be noticed among changes elsewhere. Without gravity the far
                // coin stays put while it is dynamic.
                far.GetComponent<Body>()!.BodyType = frame % 2 == 0 ? BodyType.Dynamic : BodyType.Kinematic;
                block.GetComponent<BoxCollider>()!.Size = new(frame % 3 == 0 ? 1.5f : 1f, 1f);
                s.Host.Step();
            }
        }
        Run(10);

        switch (change)
        {
            case "body switched on over it":
                otherBody!.Simulated = true;
                break;
            case "collider made over it":
                s.Box("Other", new(0.8f, 0), new(1, 1));
                break;
            case "kinematic body it rests on turned dynamic and moved off":
                otherBody!.BodyType = BodyType.Dynamic;
                otherBody.GravityScale = 0;
                // Three frames as a dynamic body, still in place. The pair must carry over, as the
                // expected list has one begin and no end before the move.
                Run(3);
                other!.Transform.Position = new Vector3(5, 0, 0);
                break;
            case "its own body turned dynamic and back, at rest":
                coinBody.BodyType = BodyType.Dynamic;
                coinBody.GravityScale = 0;
                // Lets the change take effect before it is undone. The expected list has no end,
                // so the pair must survive both turns.
                Run(3);
                coinBody.BodyType = BodyType.Kinematic;
                break;
            default:
                coinBody.Simulated = false;
                // Steps between off and on keep the two apart, giving an end and then a second
                // begin.
                Run(3);
                coinBody.Simulated = true;
                break;
        }
        Run(10);
        Assert.Equal(expected, log.Summary("Other"));
    }

    [Theory]
    // Nothing moves: the trigger's shape alone reaches the body and draws back, rebuilt or reshaped in place.
    [InlineData("static trigger resized")]
    [InlineData("static trigger's offset moved")]
    [InlineData("body's trigger resized in place")]
    public void A_still_trigger_beside_a_still_body_hears_its_own_shape_reach_it_and_draw_back(string change)
    {
        var s = new PhysicsScene();
        var onBody = change.StartsWith("body", StringComparison.Ordinal);
        // Apart by less than the broad phase's margins, so the pair is followed all along.
        var zone = onBody ? s.Circle("Zone", new(0, 0), 0.5f, BodyType.Dynamic) : s.Box("Zone", new(1.05f, 0), new(1, 1), trigger: true);
        // The gap is 0.05 in both layouts: the shape at the origin ends at 0.5 and the box beside
        // it begins at 1.05 - 0.5 = 0.55.
        var other = onBody ? s.Box("Other", new(1.05f, 0), new(1, 1)) : s.Box("Other", new(0, 0), new(1, 1), BodyType.Dynamic);
        if (onBody)
            zone.GetComponent<CircleCollider>()!.IsTrigger = true;
        // A side without a body gives null here, and the null-conditional assignment then does
        // nothing.
        zone.GetComponent<Body>()?.GravityScale = 0;
        other.GetComponent<Body>()?.GravityScale = 0;
        var log = zone.AddComponent<ContactLog>();
        void Reach(bool reach)
        {
            // Width 1.3 brings the zone's side to 1.05 - 0.65 = 0.4, the offset brings it to 0.45,
            // and the radius reaches 0.6 against a side at 0.55, so each closes the gap. False
            // restores the starting shape.
            switch (change)
            {
                case "static trigger resized":
                    zone.GetComponent<BoxCollider>()!.Size = new(reach ? 1.3f : 1f, 1f);
                    break;
                case "static trigger's offset moved":
                    zone.GetComponent<BoxCollider>()!.Offset = new(reach ? -0.1f : 0f, 0f);
                    break;
                default:
                    zone.GetComponent<CircleCollider>()!.Radius = reach ? 0.6f : 0.5f;
                    break;
            }
        }
        s.Run(10);
        // Nearness alone must report nothing; without this check a begin that came too early could
        // pass for the one caused by reaching.
        Assert.Empty(log.Summary());

        Reach(true);
        s.Run(5);
        Assert.Equal(["trigger-begin Other", "trigger-stay Other"], log.Summary());
        Reach(false);
        s.Run(5);
        Assert.Equal(["trigger-begin Other", "trigger-stay Other", "trigger-end Other"], log.Summary());
    }

    [Fact]
    public void A_trigger_switched_off_and_on_reports_what_is_inside_as_new_within_the_frame()
    {
        var s = new PhysicsScene();
        var zone = s.Box("Zone", new(0, 0), new(4, 4), trigger: true);
        var hero = s.Box("Hero", new(0, 0), new(1, 1), BodyType.Dynamic);
        hero.GetComponent<Body>()!.GravityScale = 0;
        var heroLog = hero.AddComponent<ContactLog>();
        s.Run(10);
        heroLog.Events.Clear();

        var collider = zone.GetComponent<BoxCollider>()!;
        // No step lies between off and on, yet the pair is expected to end and begin again, not to
        // go on as if nothing had happened.
        collider.Enabled = false;
        collider.Enabled = true;
        s.Host.Step();

        // Only the first two entries are compared, so a stay that follows in the same frame does
        // not matter.
        Assert.Equal(["trigger-end Zone", "trigger-begin Zone"], heroLog.Summary().Take(2));
    }

    [Fact]
    public void A_trigger_enabled_in_a_frame_reports_before_the_next_frame_hooks_even_with_time_stopped()
    {
        var s = new PhysicsScene();
        var hero = s.Box("Hero", new(0, 0), new(1, 1), BodyType.Dynamic);
        var heroLog = hero.AddComponent<ContactLog>();
        s.Run(2);
        // Two frames have run with time going, so the zone made below arrives when time is already
        // stopped.
        s.Host.Runtime.Clock.TimeScale = 0;
        heroLog.Events.Clear();

        var zone = s.Box("Zone", new(0.5f, 0), new(2, 2), trigger: true);
        var zoneLog = zone.AddComponent<ContactLog>();
        s.Host.Step();
        s.Host.Step();

        // The raw events are compared, frame marks included: the begin falls between the marks of
        // the two frames, and with time stopped no stay is expected.
        Assert.Equal(["frame", "trigger-begin Zone", "frame"], heroLog.Events);
        Assert.Equal(["trigger-begin Hero"], zoneLog.Summary());
    }

    [Fact]
    public void A_trigger_that_turns_solid_while_touched_ends_as_trigger_and_begins_as_contact()
    {
        var s = new PhysicsScene();
        s.Box("Floor", new(0, -1), new(10, 1));
        var coin = s.Box("Coin", new(0, 0.25f), new(0.5f, 0.5f), BodyType.Kinematic, trigger: true);
        // The hero covers y 0 to 1 and the coin 0 to 0.5, so they overlap from the start, clear of
        // the floor's top at -0.5.
        var hero = s.Box("Hero", new(0, 0.5f), new(1, 1), BodyType.Dynamic);
        hero.GetComponent<Body>()!.GravityScale = 0;
        var heroLog = hero.AddComponent<ContactLog>();
        s.Run(5);
        Assert.Equal(["trigger-begin Coin", "trigger-stay Coin"], heroLog.Summary("Coin"));

        // The trigger flag and the body's kind both change before the next step. The pair must
        // close as a trigger before it opens as a contact, or a listener would be left with a
        // begin that has no end.
        coin.GetComponent<BoxCollider>()!.IsTrigger = false;
        var body = coin.GetComponent<Body>()!;
        body.BodyType = BodyType.Dynamic;
        body.GravityScale = 3;
        s.Run(3);

        Assert.Equal(["trigger-begin Coin", "trigger-stay Coin", "trigger-end Coin", "begin Coin", "stay Coin"], heroLog.Summary("Coin"));
    }

    [Fact]
    public void A_static_trigger_made_around_a_sleeping_body_stays_in_contact()
    {
        var s = new PhysicsScene();
        var hero = s.Box("Hero", new(0, 0), new(1, 1), BodyType.Dynamic);
        var body = hero.GetComponent<Body>()!;
        body.GravityScale = 0;
        var heroLog = hero.AddComponent<ContactLog>();
        // Sleep is a precondition: with an awake body the test would say nothing about sleeping
        // ones. Six hundred frames is the limit for getting there.
        Assert.True(s.Host.RunUntil(() => !body.IsAwake, 600), "the body never fell asleep");

        var zone = s.Box("Zone", new(0.5f, 0), new(3, 3), trigger: true);
        var zoneCollider = zone.GetComponent<BoxCollider>()!;
        s.Run(30);

        // Still asleep after thirty frames, so the zone was reported without leaving the body
        // awake, and the missing end shows that the contact was not dropped.
        Assert.False(body.IsAwake);
        Assert.Equal(["trigger-begin Zone", "trigger-stay Zone"], heroLog.Summary());
        Assert.True(zoneCollider.IsTouching(hero.GetComponent<BoxCollider>()!));

        // Woken and moved out, it leaves.
        body.Velocity = new(20, 0);
        // The zone ends at x 2, so the hero is out once past 2.5, an eighth of a second at speed
        // 20.
        s.Run(30);
        Assert.Equal(["trigger-begin Zone", "trigger-stay Zone", "trigger-end Zone"], heroLog.Summary());
    }

    [Theory]
    // What the zone's counter is told when it is off as the hero comes in, and what it counts after.
    [InlineData(false, 5, new[] { "begin", "end" }, true)]
    // Switched off and on while the hero is inside, or off until it has left: it still hears it leave.
    [InlineData(true, 5, new[] { "begin", "end" }, true)]
    [InlineData(true, 120, new[] { "begin", "end" }, true)]
    // The same for a behaviour with no stay hook, which is never called for stays.
    [InlineData(false, 5, new[] { "begin", "end" }, false)]
    [InlineData(true, 5, new[] { "begin", "end" }, false)]
    public void A_behaviour_switched_on_or_off_in_a_contact_hears_begin_before_stay_and_end(bool onAtFirst, int framesSwitched, string[] expected, bool stayHook)
    {
        var s = new PhysicsScene();
        var zone = s.Box("Zone", new(3, 0), new(1, 4), trigger: true);
        // Both kinds are read through the base type; only InsideCounter overrides the stay hook.
        BeginEndCounter counter = stayHook ? zone.AddComponent<InsideCounter>() : zone.AddComponent<BeginEndCounter>();
        counter.Enabled = onAtFirst;
        var hero = s.Box("Hero", new(0, 0), new(1, 1), BodyType.Dynamic);
        var body = hero.GetComponent<Body>()!;
        body.GravityScale = 0;
        body.Velocity = new(2, 0);
        // Contact lasts from x 2 to x 4, so at 2.9 the hero is well inside with about 0.55 seconds
        // left at speed 2, long enough for the five-frame cases to finish switching while it is
        // there.
        Assert.True(s.Host.RunUntil(() => hero.Transform.Position.X > 2.9f, 600));

        // A counter that started off is switched on here, and setting it on again below changes
        // nothing. One that started on is off for the given number of frames.
        counter.Enabled = !onAtFirst;
        s.Run(framesSwitched);
        counter.Enabled = true;
        s.Run(120);

        // Only plain stays are dropped, so a "stay before begin" entry would still break the
        // match.
        Assert.Equal(expected, counter.Heard.Where(h => h != "stay"));
        Assert.Equal(0, counter.Inside);
        // Inside at 0 shows that begins and ends balance. Lowest at 0 adds that no end came ahead
        // of its begin: an end followed by a begin would balance too but leave -1 here.
        Assert.Equal(0, counter.Lowest);
    }

    private class BeginEndCounter : Behaviour
    {
        public readonly List<string> Heard = [];
        public int Inside;
        public int Lowest;

        protected internal override void OnTriggerBegin(Collider other)
        {
            Heard.Add("begin");
            Inside++;
        }

        protected internal override void OnTriggerEnd(Collider other)
        {
            Heard.Add("end");
            Lowest = Math.Min(Lowest, --Inside);
        }
    }

    private sealed class InsideCounter : BeginEndCounter
    {
        protected internal override void OnTriggerStay(Collider other)
        {
            // An empty list means no begin has been heard, since the base class writes begins to
            // the same list. Otherwise a run of stays is kept as one entry.
            if (Heard.Count == 0)
                Heard.Add("stay before begin");
            else if (Heard[^1] != "stay")
                Heard.Add("stay");
        }
    }
}
