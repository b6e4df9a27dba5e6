/*
 * Checks the world placement that transforms report against one worked out separately: the
 * LocalMatrix of each link, from the transform up through Parent, is multiplied into one matrix
 * whose translation must match Position. Fixed cases cover re-parenting, sibling order and the
 * exact bits of the local matrix, while seeded random runs mix moves, turns and re-parents so that
 * some placements go unread between changes. Version is tested alongside, as the number that tells
 * a reader whether a placement it kept may be out of date. Each test class builds a host first,
 * and the objects made afterwards land in its active scene.
 */
using System.Numerics;
using Korvane.Engine;

namespace Korvane.Engine.Tests.Objects;

public sealed class TransformTests
{
    /// <summary>
    /// xunit makes a new instance of the class for each test, so no two tests share a host or its
    /// scene roots.
    /// </summary>
    private readonly HeadlessHost _host = new();

    /// <summary>
    /// Bounds the length of the whole difference, not each component. Turned values pass through
    /// float sines and cosines, so an exact comparison could fail on rounding alone.
    /// </summary>
    private static void Near(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");

    /// <summary>
    /// Maps a local point (x, y, z) to the world point (10 - 2y, 2x, z + 1): doubled, turned by 90
    /// degrees, then moved. So (1, 0, 0) lands at (10, 2, 1), the number the tests below expect.
    /// </summary>
    private static SceneObject Parent()
    {
        var parent = new SceneObject("Parent");
        parent.Transform.LocalPosition = new Vector3(10, 0, 1);
        parent.Transform.LocalAngle = 90;
        parent.Transform.LocalScale = new Vector3(2, 2, 1);
        return parent;
    }

    [Fact]
    public void Re_parenting_keeps_the_world_placement_when_asked_and_the_local_values_otherwise()
    {
        var parent = Parent();
        var kept = new SceneObject("Kept");
        kept.Transform.Position = new Vector3(12, 3, 0);
        kept.Transform.Angle = 30;
        // The local values are solved from the world ones: (12, 3, 0) less (10, 0, 1) is (2, 3,
        // -1), turned back by 90 degrees it is (3, -2, -1), and halved in x and y it is (1.5, -1,
        // -1).
        kept.Transform.SetParent(parent.Transform, worldPositionStays: true);
        Near(new Vector3(12, 3, 0), kept.Transform.Position);
        Assert.Equal(30, kept.Transform.Angle, 3);
        Near(Vector3.One, kept.Transform.LossyScale);
        // World (12, 3) seen from a parent at (10, 0), turned 90 degrees and doubled.
        Near(new Vector3(1.5f, -1, -1), kept.Transform.LocalPosition);

        var local = new SceneObject("Local");
        local.Transform.LocalPosition = new Vector3(1, 0, 0);
        local.Transform.SetParent(parent.Transform, worldPositionStays: false);
        Near(new Vector3(1, 0, 0), local.Transform.LocalPosition);
        Near(new Vector3(10, 2, 1), local.Transform.Position);
        Assert.Equal(90, local.Transform.Angle, 3);
        Near(new Vector3(10, 2, 1), local.Transform.TransformPoint(Vector3.Zero));
        Near(new Vector3(1, 0, 0), parent.Transform.InverseTransformPoint(local.Transform.Position));

        // Without the second argument the world placement stays: the object remains at (10, 2, 1)
        // instead of falling back to its local (1, 0, 0). Having no parent, it must also be listed
        // among the scene's roots.
        local.Transform.SetParent(null);
        Near(new Vector3(10, 2, 1), local.Transform.Position);
        Assert.Contains(local, _host.Runtime.Scenes.ActiveScene.Roots);
    }

    [Fact]
    public void Moving_a_parent_moves_its_children_and_changes_their_version()
    {
        var parent = Parent();
        var child = new SceneObject("Child");
        child.Transform.SetParent(parent.Transform, false);
        child.Transform.LocalPosition = new Vector3(1, 0, 0);
        // Read before the parent moves, so the assertion compares two versions of a child whose
        // own local values did not change in between.
        var version = child.Transform.Version;
        parent.Transform.Position = new Vector3(0, 0, 1);
        Assert.NotEqual(version, child.Transform.Version);
        Near(new Vector3(0, 2, 1), child.Transform.Position);
    }

    [Fact]
    public void World_placement_read_between_changes_follows_every_ancestor_and_every_new_parent()
    {
        var root = Parent();
        var middle = new SceneObject("Middle");
        middle.Transform.SetParent(root.Transform, false);
        middle.Transform.LocalPosition = new Vector3(1, 0, 0);
        var leaf = new SceneObject("Leaf");
        leaf.Transform.SetParent(middle.Transform, false);
        leaf.Transform.LocalPosition = new Vector3(0, 1, 0);
        var other = new SceneObject("Other");
        other.Transform.LocalPosition = new Vector3(-5, 0, 0);

        // Each step changes something above the leaf after its placement was read (and kept).
        var steps = new Action[]
        {
            () => root.Transform.LocalPosition = new Vector3(3, 4, 0),
            () => middle.Transform.LocalAngle = 45,
            () => root.Transform.LocalScale = new Vector3(1, 3, 1),
            () => leaf.Transform.SetParent(other.Transform, false),
            () => other.Transform.LocalAngle = -30,
            () => leaf.Transform.SetParent(middle.Transform, true),
            () => root.Transform.LocalAngle = 10,
        };
        foreach (var step in steps)
        {
            // These reads make the leaf work out its placement before the step. Without them a
            // step that failed to mark the leaf as changed could go unnoticed, as there would be
            // no older value to return.
            _ = leaf.Transform.Position;
            _ = leaf.Transform.Rotation;
            var version = leaf.Transform.Version;
            step();
            // Holds for all seven steps, including the one that re-parents with the world
            // placement kept: a new version does not promise that the object moved.
            Assert.NotEqual(version, leaf.Transform.Version);
            // System.Numerics multiplies row vectors from the left, so the leaf's own matrix comes
            // first and each ancestor's is multiplied on after it.
            var expected = Matrix4x4.Identity;
            for (var t = leaf.Transform; t is not null; t = t.Parent)
                expected *= t.LocalMatrix;
            Near(expected.Translation, leaf.Transform.Position);
            Assert.Equal(expected.Translation.X, leaf.Transform.LocalToWorld.Translation.X, 4);
            var angle = 0f;
            for (var t = leaf.Transform; t is not null; t = t.Parent)
                angle += t.LocalAngle;
            // Angles are compared modulo a full turn, so a sum of 370 matches a reported 10. The
            // plain sum is expected even while the root's uneven scale (1, 3) skews what lies
            // below it.
            Assert.Equal(0f, MathF.IEEERemainder(angle - leaf.Transform.Angle, 360f), 3);
        }
    }

    public static TheoryData<float, float, float, float, float> Placements => new()
    {
        // angle, position x and y, scale x and y
        { 0f, 0f, 0f, 1f, 1f },
        { 0f, -0f, -0f, 1f, 1f },
        { 90f, 3f, -2f, 2f, 0.5f },
        { 180f, -0f, 5f, -1f, 1f },
        { -90f, 1e-3f, -7f, 1f, -0f },
        { 33f, 12.5f, -0.25f, 0f, 3f },
    };

    // Every entry, down to the sign of a zero, as the product of the three matrices gives it: a
    // negative zero carried on changes what later sums round to and what compares as the same.
    [Theory]
    [MemberData(nameof(Placements))]
    public void The_local_matrix_is_the_product_of_scale_rotation_and_translation_bit_for_bit(float angle, float x, float y, float sx, float sy)
    {
        var t = new SceneObject("T").Transform;
        t.LocalPosition = new Vector3(x, y, -0f);
        t.LocalAngle = angle;
        t.LocalScale = new Vector3(sx, sy, 1f);
        // Built from the values read back from the transform, so both sides start from the same
        // quaternion. The full product adds the z of -0 to a positive zero and gets +0; copying
        // the position straight into the matrix would leave -0.
        var expected = Matrix4x4.CreateScale(t.LocalScale) * Matrix4x4.CreateFromQuaternion(t.LocalRotation) * Matrix4x4.CreateTranslation(t.LocalPosition);
        var actual = t.LocalMatrix;
        // Viewed as sixteen integers per matrix, since float equality takes 0 and -0 as the same
        // and would hide a difference in sign.
        var a = System.Runtime.InteropServices.MemoryMarshal.Cast<Matrix4x4, int>(new ReadOnlySpan<Matrix4x4>(ref expected));
        var b = System.Runtime.InteropServices.MemoryMarshal.Cast<Matrix4x4, int>(new ReadOnlySpan<Matrix4x4>(ref actual));
        Assert.Equal(a.ToArray(), b.ToArray());
    }

    [Fact]
    public void Sibling_order_and_paths()
    {
        var parent = new SceneObject("P");
        var a = new SceneObject("A");
        var b = new SceneObject("B");
        var c = new SceneObject("C");
        foreach (var o in new[] { a, b, c })
            o.Transform.SetParent(parent.Transform);
        // From A, B, C this gives C, A, B, and moving A last then gives C, B, A.
        c.Transform.SetAsFirstSibling();
        a.Transform.SetAsLastSibling();
        Assert.Equal(["C", "B", "A"], parent.Transform.Children.Select(t => t.SceneObject.Name));
        Assert.Equal(2, a.Transform.SiblingIndex);

        var grandchild = new SceneObject("G");
        grandchild.Transform.SetParent(b.Transform);
        // A path given to Find starts below the transform it is called on, while Path starts with
        // the root's own name.
        Assert.Same(grandchild.Transform, parent.Transform.Find("B/G"));
        Assert.Equal("P/B/G", grandchild.Path);
        Assert.Same(parent.Transform, grandchild.Transform.Root);
        Assert.True(grandchild.Transform.IsChildOf(parent.Transform));
        // P is an ancestor of G, so this would close a loop, and walks up through Parent would not
        // end.
        Assert.Throws<InvalidOperationException>(() => parent.Transform.SetParent(grandchild.Transform));

        var roots = _host.Runtime.Scenes.ActiveScene.Roots;
        var other = new SceneObject("Other");
        // For an object without a parent the sibling index is its place among the scene's roots,
        // here ahead of P, which was made earlier.
        other.Transform.SiblingIndex = 0;
        Assert.Same(other, roots[0]);
        Assert.Equal(0, other.Transform.SiblingIndex);
    }
}

public sealed class TransformVersionTests
{
    private readonly HeadlessHost _host = new();

    [Fact]
    public void A_placement_read_after_reads_of_only_some_transforms_is_still_its_chains_product()
    {
        // Marking skips children that were not read since their parent was last marked: reads of a
        // few transforms at a time, between moves high and low, must never leave a stale placement.
        var random = new Random(11);
        // Nodes 0 to 5 start as a binary tree (1 and 2 under 0, 3 and 4 under 1, 5 under 2), and 7
        // hangs under 6. The fixed seed repeats the same run, so the op number in a failure
        // message can be reached again.
        var nodes = new List<Transform>();
        for (var i = 0; i < 8; i++)
            nodes.Add(new SceneObject($"N{i}").Transform);
        for (var i = 1; i < 6; i++)
            nodes[i].SetParent(nodes[(i - 1) / 2], false);
        nodes[7].SetParent(nodes[6], false);
        var rect = new SceneObject("Rect").AddComponent<RectTransform>();
        for (var op = 0; op < 20000; op++)
        {
            var t = nodes[random.Next(nodes.Count)];
            switch (random.Next(5))
            {
                case 0: t.LocalPosition = new Vector3(random.Next(-2, 3), random.Next(-1, 2), 0); break;
                case 1: t.LocalAngle = random.Next(8) * 45; break;
                case 2:
                    var parent = nodes[random.Next(nodes.Count)];
                    // Skips a parent that lies below t, which SetParent refuses with an exception.
                    if (!parent.IsChildOf(t))
                        t.SetParent(random.Next(4) == 0 ? null : parent, worldPositionStays: random.Next(2) == 0);
                    break;
                // A rectangle coming and going changes the transform's flags, not its placement.
                case 3 when random.Next(2) == 0: t.Rect = t.Rect is null ? rect : null; break;
                // Placed in world terms, through its parent's inverse (kept for a few parents).
                case 3:
                    var at = new Vector3(random.Next(-3, 4), random.Next(-3, 4), 0);
                    t.Position = at;
                    Assert.True(Vector3.Distance(at, t.Position) < 1e-3f, $"{t.Name} at op {op}: placed at {at}, reads {t.Position}");
                    break;
                default:
                    // Only the picked transform is read here. The others stay unread, which is the
                    // state this test wants to build up before later moves.
                    var expected = Matrix4x4.Identity;
                    for (var link = t; link is not null; link = link.Parent)
                        expected *= link.LocalMatrix;
                    Assert.True(Vector3.Distance(expected.Translation, t.Position) < 1e-3f, $"{t.Name} at op {op}: {t.Position}, its chain gives {expected.Translation}");
                    break;
            }
        }
    }

    [Fact]
    public void A_version_read_again_is_the_same_only_while_the_world_placement_is()
    {
        // Two chains and a loose object; moves, turns and re-parents at random, versions read between.
        var random = new Random(7);
        var nodes = new List<Transform>();
        for (var i = 0; i < 7; i++)
            nodes.Add(new SceneObject($"N{i}").Transform);
        // Starts as the chains 0-1-2 and 3-4, with 5 and 6 on their own.
        nodes[1].SetParent(nodes[0], false);
        nodes[2].SetParent(nodes[1], false);
        nodes[4].SetParent(nodes[3], false);
        var seen = new Dictionary<Transform, (int Version, Matrix4x4 World)>();
        for (var op = 0; op < 20000; op++)
        {
            var t = nodes[random.Next(nodes.Count)];
            switch (random.Next(4))
            {
                case 0: t.LocalPosition += new Vector3(random.Next(-2, 3), 0, 0); break;
                case 1: t.LocalAngle = random.Next(4) * 90; break;
                case 2:
                    var parent = nodes[random.Next(nodes.Count)];
                    if (!parent.IsChildOf(t))
                        t.SetParent(random.Next(3) == 0 ? null : parent, worldPositionStays: false);
                    break;
                default:
                    foreach (var n in nodes)
                    {
                        var now = (n.Version, n.LocalToWorld);
                        // Only one direction is checked: an unchanged version must mean an
                        // identical matrix, entry for entry. A version that changes without a move
                        // passes, as when case 0 draws an offset of zero.
                        if (seen.TryGetValue(n, out var before) && before.Version == now.Version)
                            Assert.True(before.World == now.LocalToWorld, $"{n.Name} moved at op {op} but kept version {now.Version}");
                        seen[n] = now;
                    }
                    break;
            }
        }
    }
}
