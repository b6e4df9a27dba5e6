/*
 * Answers ray, overlap and nearest-point questions against the physics world. Each public query
 * first calls PushMovedTransforms. Rays and overlaps then store their parameters in fields and
 * hand a cached delegate to the world, which calls it back for candidate fixtures; Accepts filters
 * these by collider and layer, and the result collects in a field or the caller's list. As these
 * fields and the query shapes are shared, one instance can run only one query at a time, and a
 * callback must not start another.
 */
using System.Runtime.CompilerServices;
using nkast.Aether.Physics2D.Collision;
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Common;
using nkast.Aether.Physics2D.Dynamics;
using AetherVector2 = nkast.Aether.Physics2D.Common.Vector2;
using AetherTransform = nkast.Aether.Physics2D.Common.Transform;
using NVector2 = System.Numerics.Vector2;

namespace Korvane.Engine;

/// <summary>
/// Ray, overlap and distance queries with layer masks. Triggers are hit like solids. The callbacks
/// are cached delegates and the query shapes are reused, so queries allocate nothing.
/// </summary>
internal sealed class PhysicsQueries
{
    private readonly PhysicsSystem _system;
    private readonly RayCastReportFixtureDelegate _rayClosest;
    private readonly RayCastReportFixtureDelegate _rayAll;
    private readonly QueryReportFixtureDelegate _overlap;
    private readonly CircleShape _circle = new(0.5f, 1f);
    /// <summary>
    /// A circle of radius 0 stands for a single point in the distance calculation of ClosestPoint.
    /// </summary>
    private readonly CircleShape _point = new(0f, 1f);
    private PolygonShape? _box;
    private NVector2 _boxSize;
    private readonly Vertices _boxVertices = new(4);
    private readonly ShapeDistance _distance = new();

    // State of the running query.
    private int _mask;
    /// <summary>
    /// Length of the ray after capping; Hit multiplies the reported fraction by it to get a
    /// distance.
    /// </summary>
    private float _length;
    private RaycastHit _best;
    private List<RaycastHit>? _hits;
    /// <summary>
    /// Null during a point query, which makes Overlaps test _pointQuery instead of a shape.
    /// </summary>
    private Shape? _shape;
    private AetherTransform _shapeTransform;
    private AetherVector2 _pointQuery;
    private Collider? _found;
    private List<Collider>? _foundAll;

    public PhysicsQueries(PhysicsSystem system)
    {
        _system = system;
        _rayClosest = OnRayClosest;
        _rayAll = OnRayAll;
        _overlap = OnOverlap;
    }

    // Game code asks these many times a frame: compiled optimized at the first call (see PhysicsSystem.PhysicsStep).
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public RaycastHit Raycast(NVector2 origin, NVector2 direction, float distance, int mask)
    {
        _system.PushMovedTransforms();
        // Cleared first because the callback writes it only on a hit; a miss must not return the
        // previous query's result.
        _best = default;
        if (!Prepare(origin, direction, distance, mask, out var from, out var to))
            return default;
        _system.World.RayCast(_rayClosest, from, to);
        return _best;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public int RaycastAll(NVector2 origin, NVector2 direction, float distance, int mask, List<RaycastHit> results)
    {
        _system.PushMovedTransforms();
        // Cleared before Prepare can reject the ray, so a zero direction or distance leaves an
        // empty list and not old hits.
        results.Clear();
        if (!Prepare(origin, direction, distance, mask, out var from, out var to))
            return 0;
        _hits = results;
        _system.World.RayCast(_rayAll, from, to);
        // Lets go of the caller's list so that it is not kept alive between queries.
        _hits = null;
        // Nearest first; insertion sort keeps it allocation-free and stable.
        for (var i = 1; i < results.Count; i++)
        {
            var hit = results[i];
            var j = i - 1;
            while (j >= 0 && results[j].Fraction > hit.Fraction)
            {
                results[j + 1] = results[j];
                j--;
            }
            results[j + 1] = hit;
        }
        return results.Count;
    }

    /// <summary>
    /// Turns origin, direction and distance into the two end points the world wants, and returns
    /// false when there is no ray to cast. The direction need not be of unit length: from (1, 0)
    /// along (0, 2) with distance 5, the end is (1, 5).
    /// </summary>
    private bool Prepare(NVector2 origin, NVector2 direction, float distance, int mask, out AetherVector2 from, out AetherVector2 to)
    {
        from = default;
        to = default;
        var length = direction.Length();
        if (length <= 0f || distance <= 0f)
            return false;
        // An endless ray is cut at a length no level reaches.
        distance = MathF.Min(distance, 1e5f);
        // The distance must be finite here: a zero component of the direction times infinity would
        // give NaN.
        var end = origin + direction / length * distance;
        from = new AetherVector2(origin.X, origin.Y);
        to = new AetherVector2(end.X, end.Y);
        _mask = mask;
        _length = distance;
        return true;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private float OnRayClosest(Fixture fixture, AetherVector2 point, AetherVector2 normal, float fraction)
    {
        // Returning -1 makes the world skip this fixture and go on with the ray unchanged.
        if (!Accepts(fixture, out var c))
            return -1f;
        _best = Hit(c, point, normal, fraction);
        // Returning the fraction cuts the ray at this hit, so later reports lie no farther away
        // and _best can be overwritten without a comparison.
        return fraction;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private float OnRayAll(Fixture fixture, AetherVector2 point, AetherVector2 normal, float fraction)
    {
        if (!Accepts(fixture, out var c))
            return -1f;
        var hits = _hits!;
        for (var i = 0; i < hits.Count; i++)
        {
            // A collider may own several fixtures, or one with several segments, but gets one
            // entry in the list: its nearest hit.
            if (!ReferenceEquals(hits[i].Collider, c))
                continue;
            if (fraction < hits[i].Fraction)
                hits[i] = Hit(c, point, normal, fraction);
            // Returning 1 keeps the ray at full length, so colliders behind this one are still
            // reported.
            return 1f;
        }
        hits.Add(Hit(c, point, normal, fraction));
        return 1f;
    }

    /// <summary>
    /// The distance is the fraction of the ray's length: 0.25 on a ray of length 8 gives 2.
    /// </summary>
    private RaycastHit Hit(Collider c, AetherVector2 point, AetherVector2 normal, float fraction) =>
        new(c, new NVector2(point.X, point.Y), ContactTracker.Snap(new NVector2(normal.X, normal.Y)), fraction * _length, fraction);

    private bool Accepts(Fixture fixture, out Collider collider)
    {
        // A fixture whose tag is not a Collider is rejected and leaves the out value null, so
        // callers use it only after true.
        collider = (fixture.Tag as Collider)!;
        return collider is not null && (_mask & (1 << collider.SyncedLayer)) != 0;
    }

    // ---- overlaps ----

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public Collider? OverlapPoint(NVector2 point, int mask, List<Collider>? all)
    {
        _system.PushMovedTransforms();
        _pointQuery = new AetherVector2(point.X, point.Y);
        _shape = null;
        // The tiny box only gathers candidates from the world; TestPoint then decides with the
        // exact point.
        var box = new AABB(_pointQuery - new AetherVector2(1e-4f), _pointQuery + new AetherVector2(1e-4f));
        return RunOverlap(box, mask, all);
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public Collider? OverlapCircle(NVector2 centre, float radius, int mask, List<Collider>? all)
    {
        _system.PushMovedTransforms();
        // A circle without area is asked as a point, which also keeps a zero or negative radius
        // out of the shared shape.
        if (radius <= 0f)
            return OverlapPoint(centre, mask, all);
        _circle.Radius = radius;
        _shape = _circle;
        _shapeTransform = new AetherTransform(new AetherVector2(centre.X, centre.Y), 0f);
        var c = _shapeTransform.p;
        var box = new AABB(c - new AetherVector2(radius), c + new AetherVector2(radius));
        return RunOverlap(box, mask, all);
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public Collider? OverlapBox(NVector2 centre, NVector2 size, float angle, int mask, List<Collider>? all)
    {
        _system.PushMovedTransforms();
        // One side of zero or less is enough to turn the box into a point query at its centre.
        if (size.X <= 0f || size.Y <= 0f)
            return OverlapPoint(centre, mask, all);
        if (_box is null)
        {
            // Corners run counter-clockwise around the origin: size (2, 1) gives (-1, -0.5), (1,
            // -0.5), (1, 0.5), (-1, 0.5). Position and angle come from the transform.
            var h = size / 2f;
            _boxVertices.Clear();
            _boxVertices.Add(new AetherVector2(-h.X, -h.Y));
            _boxVertices.Add(new AetherVector2(h.X, -h.Y));
            _boxVertices.Add(new AetherVector2(h.X, h.Y));
            _boxVertices.Add(new AetherVector2(-h.X, h.Y));
            _box = new PolygonShape(_boxVertices, 1f);
            _boxSize = size;
        }
        else if (size != _boxSize)
        {
            // Callers alternate sizes (a query a frame each): the corners move in place. A centred box
            // keeps its normals and centroid; its mass is never read, as the shape has no body.
            var h = size / 2f;
            var vertices = _box.Vertices;
            (vertices[0], vertices[1], vertices[2], vertices[3]) =
                (new AetherVector2(-h.X, -h.Y), new AetherVector2(h.X, -h.Y), new AetherVector2(h.X, h.Y), new AetherVector2(-h.X, h.Y));
            _boxSize = size;
        }
        _shape = _box;
        // The angle arrives in degrees and the transform takes radians.
        _shapeTransform = new AetherTransform(new AetherVector2(centre.X, centre.Y), angle * (MathF.PI / 180f));
        // The bounds must enclose the turned box: 2 by 2 at 45 degrees spans about 2.83 each way.
        _box.ComputeAABB(out var box, ref _shapeTransform, 0);
        return RunOverlap(box, mask, all);
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private Collider? RunOverlap(AABB box, int mask, List<Collider>? all)
    {
        _mask = mask;
        _found = null;
        _foundAll = all;
        all?.Clear();
        _system.World.QueryAABB(_overlap, ref box);
        _foundAll = null;
        if (all is not null)
        {
            // The world reports fixtures in the order of its tree, so sorting by Id makes the list
            // repeatable. Its first entry is the lowest Id, the same collider a query without a
            // list returns.
            all.Sort(static (a, b) => a.Id.CompareTo(b.Id));
            return all.Count > 0 ? all[0] : null;
        }
        return _found;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private bool OnOverlap(Fixture fixture)
    {
        if (!Accepts(fixture, out var c))
            return true;
        // Skips the costly shape test where it cannot change the result: the collider is already
        // listed or, without a list, the one found has an Id no higher. With Id 4 found, 7 is
        // skipped and 2 is still tested.
        if (_foundAll is not null ? _foundAll.Contains(c) : _found is not null && _found.Id <= c.Id)
            return true;
        if (!Overlaps(fixture))
            return true;
        if (_foundAll is not null)
            _foundAll.Add(c);
        else
            _found = c;
        // True keeps the query running; stopping at the first match would make the result depend
        // on tree order.
        return true;
    }

    private bool Overlaps(Fixture fixture)
    {
        if (_shape is null)
            return fixture.TestPoint(ref _pointQuery);
        // Chains have one child per segment, and touching any of them counts.
        fixture.Body.GetTransform(out AetherTransform xf);
        for (var child = 0; child < fixture.Shape.ChildCount; child++)
            if (_distance.Overlap(_shape, 0, fixture.Shape, child, ref _shapeTransform, ref xf))
                return true;
        return false;
    }

    // ---- one collider ----

    public bool ContainsPoint(Collider c, NVector2 point)
    {
        _system.PushMovedTransforms();
        // One fixture containing the point is enough. Edges and chains have no inside, so they
        // never contain it.
        var p = new AetherVector2(point.X, point.Y);
        foreach (var f in c.Fixtures)
            if (f.TestPoint(ref p))
                return true;
        return false;
    }

    public NVector2 ClosestPoint(Collider c, NVector2 point)
    {
        _system.PushMovedTransforms();
        // The point itself comes back when it lies inside, and also when the collider has no
        // fixtures.
        if (c.Fixtures.Count == 0 || ContainsPoint(c, point))
            return point;
        var best = point;
        var bestDistance = float.MaxValue;
        var pointTransform = new AetherTransform(new AetherVector2(point.X, point.Y), 0f);
        foreach (var f in c.Fixtures)
        {
            f.Body.GetTransform(out AetherTransform xf);
            for (var child = 0; child < f.Shape.ChildCount; child++)
            {
                // Radii count only for circles, whose core is just the centre. For radius 1 at the
                // origin and the point (3, 0), this gives distance 2 and (1, 0); without the
                // radius it would give 3 and the centre.
                _distance.Compute(_point, 0, f.Shape, child, ref pointTransform, ref xf, f.Shape.ShapeType == ShapeType.Circle, out var output);
                if (output.Distance < bestDistance)
                {
                    bestDistance = output.Distance;
                    // PointB is the nearest point on the second shape passed in, the fixture's, in
                    // world space.
                    best = new NVector2(output.PointB.X, output.PointB.Y);
                }
            }
        }
        return best;
    }
}
