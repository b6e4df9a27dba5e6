/*
 * Checks that transforms and bodies agree after either side has moved. The first test lets a
 * falling body write its pose back, makes one change to the object tree and expects the fixtures
 * to match the transforms after one more step. The second spins a body under a turned, scaled
 * parent and, on each of eight rounds, checks the pose written back, changes the parent and pushes
 * the result to the body. Near and SameAngle supply the tolerances for both.
 */
using System.Numerics;

namespace Korvane.Engine.Tests.Physics;

/// <summary>Poses going both ways between transforms and bodies, whatever moved them in between.</summary>
public sealed class PoseSyncTests
{
    private static void Near(Vector2 expected, Vector2 actual) =>
        Assert.True(Vector2.Distance(expected, actual) < 1e-3f, $"expected {expected}, got {actual}");

    /// <summary>
    /// The remainder folds whole turns away, so 350 and -10 count as equal: their difference of 360
    /// becomes 0.
    /// </summary>
    private static void SameAngle(float expected, float actual) =>
        Assert.Equal(0f, MathF.IEEERemainder(expected - actual, 360f), 2);

    /// <summary>
    /// Each name must match a case of the switch in the test below, apart from "none". A name
    /// without a case would change nothing and still pass.
    /// </summary>
    public static TheoryData<string> ChangesBetweenSteps =>
        ["none", "body moved", "sleeping body's parent moved", "child moved", "child scaled", "body scaled", "body's parent scaled",
            "child moved under another link", "link above the child turned", "link far above a deep child turned", "offset changed", "size changed", "layer changed"];

    [Theory]
    [MemberData(nameof(ChangesBetweenSteps))]
    public void What_game_code_changed_after_a_pose_was_written_back_reaches_the_fixtures_at_the_next_step(string change)
    {
        var scene = new PhysicsScene(0.02f);
        var parent = new SceneObject("Parent");
        parent.Transform.LocalPosition = new Vector3(-2, 3, 0);
        var o = scene.Box("Body", new(0, 10), new(1, 1), BodyType.Dynamic);
        o.Transform.SetParent(parent.Transform);
        var body = o.GetComponent<Body>()!;
        var own = o.GetComponent<BoxCollider>()!;
        // The child collider hangs two levels below the body, so a change to the link alters its
        // place without touching the child's own transform.
        var link = new SceneObject("Link");
        link.Transform.SetParent(o.Transform, false);
        var child = new SceneObject("Child");
        child.Transform.SetParent(link.Transform, false);
        child.Transform.LocalPosition = new Vector3(1, 0, 0);
        var otherLink = new SceneObject("OtherLink");
        otherLink.Transform.SetParent(o.Transform, false);
        otherLink.Transform.LocalPosition = new Vector3(0, -1, 0);
        var part = child.AddComponent<BoxCollider>();
        part.Size = new Vector2(0.5f, 0.5f);
        // Six links down: longer than the chains a child collider keeps.
        var above = o.Transform;
        // Entry 0 is the link next to the body and the collider sits on the last one, 6 x 0.25 =
        // 1.5 above the body's origin.
        var deepLinks = new List<Transform>();
        for (var i = 0; i < 6; i++)
        {
            var next = new SceneObject($"Deep{i}");
            next.Transform.SetParent(above, false);
            next.Transform.LocalPosition = new Vector3(0, 0.25f, 0);
            deepLinks.Add(above = next.Transform);
        }
        var deep = above.SceneObject.AddComponent<BoxCollider>();
        deep.Size = new Vector2(0.25f, 0.25f);
        // Falling: each step writes a new pose back.
        scene.Run(3);
        // Sleep is forced because a body at rest could be passed over when poses are synced; a
        // move of its parent must reach it all the same.
        if (change.StartsWith("sleeping", StringComparison.Ordinal))
            body.Aether!.Awake = false;
        // One change per case, made between steps, so a failure points to the kind of change that
        // was missed.
        switch (change)
        {
            case "body moved": o.Transform.Position += new Vector3(3, 0, 0); break;
            case "sleeping body's parent moved": parent.Transform.LocalPosition += new Vector3(0, -4, 0); break;
            case "child moved": child.Transform.LocalPosition = new Vector3(0, 1, 0); break;
            case "child scaled": child.Transform.LocalScale = new Vector3(2, 2, 1); break;
            case "body scaled": o.Transform.LocalScale = new Vector3(2, 1, 1); break;
            case "body's parent scaled": parent.Transform.LocalScale = new Vector3(1, 3, 1); break;
            case "child moved under another link": child.Transform.SetParent(otherLink.Transform, false); break;
            case "link above the child turned": link.Transform.LocalAngle = 90; break;
            // Turns the top link only. The collider, 1.25 beyond it, swings out to the side while
            // the five links below keep their local poses.
            case "link far above a deep child turned": deepLinks[0].LocalAngle = 90; break;
            case "offset changed": part.Offset = new Vector2(0.25f, 0); break;
            case "size changed": own.Size = new Vector2(2, 2); break;
            case "layer changed": child.Layer = 5; break;
        }
        scene.Run(1);
        // The expected box comes from the transforms alone: the offset taken to world space gives
        // the centre, and size times world scale gives the extent. This holds because the shapes
        // stay upright or are squares turned by 90 degrees; another angle, or a turned oblong,
        // would need a different sum. For the scaled child it is 0.5 x 2 = 1 each way.
        foreach (var c in new BoxCollider[] { own, part, deep })
        {
            var (min, max) = c.Bounds;
            var centre = c.Transform.TransformPoint(new Vector3(c.Offset, 0));
            Near(new Vector2(centre.X, centre.Y), (min + max) / 2);
            var scale = c.Transform.LossyScale;
            Near(c.Size * new Vector2(scale.X, scale.Y), max - min);
        }
        // Bounds say nothing about layers, so the layer last passed on is compared separately, in
        // every case.
        Assert.Equal(child.Layer, part.SyncedLayer);
    }

    public static TheoryData<string> ParentChanges => ["none", "moved", "turned", "scaled", "reparented"];

    [Theory]
    [MemberData(nameof(ParentChanges))]
    public void A_spinning_body_under_a_parent_writes_its_world_pose_back_after_the_parent_changed(string change)
    {
        var scene = new PhysicsScene(0.02f);
        var parent = new SceneObject("Parent");
        // Offset, angle and scale all differ from the defaults, so a world pose written as a local
        // one would show up at once.
        parent.Transform.LocalPosition = new Vector3(3, 1, 2);
        parent.Transform.LocalAngle = 30;
        parent.Transform.LocalScale = new Vector3(2, 2, 1);
        var other = new SceneObject("Other");
        other.Transform.LocalPosition = new Vector3(-4, 0, 0);
        other.Transform.LocalAngle = -60;
        var o = scene.Box("Body", new(4, 5), new(1, 1), BodyType.Dynamic);
        o.Transform.SetParent(parent.Transform);
        var body = o.GetComponent<Body>()!;
        body.FreezeRotation = false;
        body.AngularVelocity = 90;
        // Physics works in two dimensions, so writing a pose back must leave the object's world
        // depth alone.
        var z = o.Transform.Position.Z;
        for (var step = 0; step < 8; step++)
        {
            scene.Run(1);
            Near(body.Position, o.Transform.Position2D);
            SameAngle(body.Rotation, o.Transform.Angle);
            Assert.Equal(z, o.Transform.Position.Z, 4);
            // Made after the checks, so the next step starts with a parent that differs from the
            // one used for the last write. Reparenting alternates, going to the other parent
            // first.
            switch (change)
            {
                case "moved": parent.Transform.LocalPosition += new Vector3(0.5f, -0.25f, 0); break;
                case "turned": parent.Transform.LocalAngle += 15; break;
                case "scaled": parent.Transform.LocalScale *= 1.1f; break;
                case "reparented": o.Transform.SetParent(step % 2 == 0 ? other.Transform : parent.Transform); break;
            }
            // Read again because the change itself can shift the depth, as scaling the parent does
            // on Z too.
            z = o.Transform.Position.Z;
            // What the parent did moves the body with the object at the next step.
            var placed = o.Transform.Position2D;
            // Pushes the transforms without running a step, so gravity cannot move the body before
            // the two positions are compared.
            scene.System.PushMovedTransforms();
            Near(placed, body.Position);
        }
    }
}
