using System.Runtime.CompilerServices;
using System.Diagnostics;
using nkast.Aether.Physics2D.Collision;
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Dynamics;
using nkast.Aether.Physics2D.Dynamics.Contacts;
using AetherSettings = nkast.Aether.Physics2D.Settings;
using AetherBody = nkast.Aether.Physics2D.Dynamics.Body;
using AetherBodyType = nkast.Aether.Physics2D.Dynamics.BodyType;
using AetherVector2 = nkast.Aether.Physics2D.Common.Vector2;
using Matrix3x2 = System.Numerics.Matrix3x2;
using Vector2 = System.Numerics.Vector2;
using Vector3 = System.Numerics.Vector3;
using Matrix4x4 = System.Numerics.Matrix4x4;

namespace Korvane.Engine;

/// <summary>
/// The 2D physics of a runtime, on one Aether world. Each fixed step: transforms that game code moved
/// are pushed to their bodies, gravity (times each body's scale) is added as a force, the world
/// steps, bodies write their poses back to their transforms, and contact hooks run. Colliders with
/// no body get a static body of their own.
/// </summary>
public sealed class PhysicsSystem : EngineSystem
{
    private readonly SlotList<Body> _bodies = new(static b => b.Slot, static (b, s) => b.Slot = s);
    private readonly SlotList<Collider> _colliders = new(static c => c.Slot, static (c, s) => c.Slot = s);
    private readonly List<Collider> _pendingAttach = [];
    private readonly List<Collider> _scratch = [];
    private readonly List<Body> _bodiesAhead = [];
    private readonly List<Collider> _kinematic = [];
    private readonly List<Collider> _reparented = [];
    private readonly ShapeBuilder _builder = new();
    // Aether bodies of destroyed colliders and bodies, out of the world and bare, for new ones: blocks
    // and content made anew cost no new bodies once as many went before them.
    private readonly Stack<AetherBody> _spareStatics = new();
    private readonly Stack<AetherBody> _spareBodies = new();
    internal const int SpareLimit = 512;
    private const int IslandRoom = 128;
    internal const int SparesAheadLimit = 256;
    // Blocks hold boxes above all: a long run's placed blocks held some 300 at once, and the blocks kept
    // for their return (the unlockable's too) keep theirs: 320 ran out late in a long round.
    internal const int SpareBoxesAheadLimit = 384;
    // Pair and receiver lists made ahead (twice as many receiver lists: each collider takes two).
    private const int ListsAheadLimit = 96;
    private readonly ListSpares<Fixture> _fixtureLists = new();
    private readonly ListSpares<ContactPair> _pairLists = new();
    private readonly ListSpares<Behaviour> _receiverLists = new();
    private World? _world;
    private int _nextId;
    private int _continuousCount;
    private int _pushedChanges = -1;

    public PhysicsSystem()
    {
        Contacts = new ContactTracker(this);
        Queries = new PhysicsQueries(this);
        for (var i = 0; i < PresencesAhead; i++)
            _presences.Push(new Presence(this));
        for (var i = 0; i < RenewalListsAhead; i++)
            _renewalFixtureLists.Push(new List<Fixture>(4));
        // The step's loops and the queries are compiled optimized at their first call (see PhysicsStep).
        PerFrameCode.CompilePhysicsAhead();
    }

    public LayerMatrix Layers { get; } = new();
    public Vector2 Gravity { get; set; } = new(0f, -9.81f);
    public int BodyCount => _bodies.Count;
    public int ColliderCount => _colliders.Count;

    internal ContactTracker Contacts { get; }
    internal PhysicsQueries Queries { get; }
    internal World World => _world ??= CreateWorld();
    internal int EnabledVersion => Runtime.Lifecycle.EnabledVersion;

    /// <summary>
    /// Bumped on every change a kinematic overlap probe could see that is not told to the probes one
    /// collider at a time (<see cref="ContactTracker.StillChanged"/>, after which only probes near it
    /// look again): static bodies placed, layer pairs, and more such changes between two steps than
    /// are kept. Kinematic bodies and lone static colliders moving, fixtures built or taken off, and
    /// bodies switched on or off or changing type are told one at a time.
    /// </summary>
    internal int StillVersion { get; private set; }

    internal void StillWorldChanged() => StillVersion++;

    /// <summary>
    /// The body changed type or was switched on or off: kinematic probes that met its colliders, or
    /// whose boxes meet them, look again at the next step, and its own colliders probe afresh.
    /// </summary>
    internal void BodyChanged(Body body)
    {
        for (var i = 0; i < _colliders.Span; i++)
        {
            var c = _colliders[i];
            if (c is not null && ReferenceEquals(c.OwnerBody, body))
                Contacts.StillChanged(c);
        }
    }

    // ---- queries ----

    /// <summary>The first hit along a ray from <paramref name="origin"/>; rays that start inside a collider do not hit it.</summary>
    public RaycastHit Raycast(Vector2 origin, Vector2 direction, float distance = float.PositiveInfinity, int layerMask = -1) =>
        Queries.Raycast(origin, direction, distance, layerMask);

    /// <summary>Every collider along the ray, nearest first, into <paramref name="results"/> (cleared first).</summary>
    public int RaycastAll(Vector2 origin, Vector2 direction, float distance, int layerMask, List<RaycastHit> results) =>
        Queries.RaycastAll(origin, direction, distance, layerMask, results);

    public Collider? OverlapPoint(Vector2 point, int layerMask = -1) => Queries.OverlapPoint(point, layerMask, null);

    public int OverlapPointAll(Vector2 point, int layerMask, List<Collider> results) => Queries.OverlapPoint(point, layerMask, results) is null ? 0 : results.Count;

    public Collider? OverlapCircle(Vector2 centre, float radius, int layerMask = -1) => Queries.OverlapCircle(centre, radius, layerMask, null);

    public int OverlapCircleAll(Vector2 centre, float radius, int layerMask, List<Collider> results) =>
        Queries.OverlapCircle(centre, radius, layerMask, results) is null ? 0 : results.Count;

    public Collider? OverlapBox(Vector2 centre, Vector2 size, float angle = 0f, int layerMask = -1) => Queries.OverlapBox(centre, size, angle, layerMask, null);

    public int OverlapBoxAll(Vector2 centre, Vector2 size, float angle, int layerMask, List<Collider> results) =>
        Queries.OverlapBox(centre, size, angle, layerMask, results) is null ? 0 : results.Count;

    public bool IsTouching(Collider a, Collider b) => Contacts.AreTouching(a, b);

    public bool IsTouchingLayers(Collider c, int layerMask = -1) => Contacts.TouchesLayers(c, layerMask);

    public Vector2 ClosestPoint(Collider c, Vector2 point) => Queries.ClosestPoint(c, point);

    public void IgnoreLayerCollision(int a, int b, bool ignore = true)
    {
        Layers.Set(a, b, !ignore);
        StillVersion++;
        // Existing contacts are judged again when their fixtures are rebuilt.
        for (var i = 0; i < _colliders.Span; i++)
        {
            var c = _colliders[i];
            if (c is not null && (c.SyncedLayer == a || c.SyncedLayer == b))
                c.SyncedLayer = -1;
        }
    }

    // ---- the frame ----

    /// <summary>Stopwatch ticks spent in physics steps so far, and their count: what a step of this world costs.</summary>
    public long StepTicks { get; private set; }
    public int StepCount { get; private set; }

    /// <summary>With <see cref="TimeHooks"/> on: the part of <see cref="StepTicks"/> spent in the game's contact and trigger hooks.</summary>
    internal long HookTicks;
    internal bool TimeHooks;

    /// <summary>
    /// With <see cref="CountBytes"/> on: the bytes this system's own work allocated (steps, end-of-frame
    /// passes, colliders and bodies entering, leaving and destroyed), and the part of them the game's
    /// contact and trigger hooks allocated; physics work that a hook starts is counted as the system's.
    /// </summary>
    internal long CountedBytes;
    internal long HookBytes;
    internal bool CountBytes;
    private int _countDepth;

    // Every way in that may change the world passes here. Only the outermost of nested calls counts.
    private long BeginCount()
    {
        Contacts.SettlePoints();
        if (!CountBytes)
            return -1;
        return _countDepth++ == 0 ? GC.GetAllocatedBytesForCurrentThread() : -2;
    }

    private void EndCount(long start)
    {
        if (start == -1)
            return;
        _countDepth--;
        if (start >= 0)
            CountedBytes += GC.GetAllocatedBytesForCurrentThread() - start;
    }

    /// <summary>Runs a game hook outside the count, so physics work it starts is counted on its own.</summary>
    internal int SuspendCount()
    {
        var depth = _countDepth;
        _countDepth = 0;
        return depth;
    }

    internal void ResumeCount(int depth) => _countDepth = depth;

    // Run every step: compiled optimized at the first call, not at the runtime's tier-up, which a game
    // that keeps meeting new code puts off for most of its run.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public override void PhysicsStep(float step)
    {
        if (_world is null)
            return;
        var counted = BeginCount();
        var start = Stopwatch.GetTimestamp();
        Step(_world, step);
        StepTicks += Stopwatch.GetTimestamp() - start;
        EndCount(counted);
        StepCount++;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void Step(World world, float step)
    {
        SyncBodies(applyGravity: true);
        // No game code runs until the hooks: the kinematic colliders found while syncing stay so.
        SyncColliders(_kinematic);
        AetherSettings.ContinuousPhysics = _continuousCount > 0;
        world.Step(step);
        WriteBack();
        _pushedChanges = Transform.Changes;
        Contacts.OverlapKinematicTriggers(_kinematic);
        Contacts.TestTriggerCandidates();
        Contacts.RetestOverlapPairs();
        Contacts.Dispatch(afterStep: true);
    }

    public override void EndOfFrame()
    {
        var counted = BeginCount();
        EndOfFrameNow();
        EndCount(counted);
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void EndOfFrameNow()
    {
        if (_world is null)
            return;
        if (Contacts.HasFrameWork || _pendingAttach.Count > 0)
        {
            SyncBodies(applyGravity: false);
            SyncColliders();
            Contacts.OverlapFresh();
            Contacts.Dispatch(afterStep: false);
        }
        _bodies.Compact();
        _colliders.Compact();
    }

    /// <summary>Before a query, as before a step: transforms that game code moved are pushed to the world.</summary>
    internal void PushMovedTransforms()
    {
        var counted = BeginCount();
        PushMovedTransformsNow();
        EndCount(counted);
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void PushMovedTransformsNow()
    {
        if (_world is null || Transform.Changes == _pushedChanges)
            return;
        SyncBodies(applyGravity: false);
        SyncColliders();
        _pushedChanges = Transform.Changes;
    }

    private World CreateWorld()
    {
        var settings = Runtime?.Assets.TryLoad<PhysicsSettings>(PhysicsSettings.ResourcePath);
        if (settings is not null)
        {
            Layers.Load(settings);
            Gravity = settings.Gravity;
        }
        // Continuous collision allocates every step even for bodies that ignore it: it runs only
        // while some body asks for it.
        AetherSettings.ContinuousPhysics = false;
        var world = new World(AetherVector2.Zero);
        var manager = world.ContactManager;
        manager.VelocityConstraintsMultithreadThreshold = int.MaxValue;
        manager.PositionConstraintsMultithreadThreshold = int.MaxValue;
        manager.CollideMultithreadThreshold = int.MaxValue;
        manager.BeginContact = Contacts.OnBeginContact;
        manager.EndContact = Contacts.OnEndContact;
        manager.ContactFilter = Contacts.ShouldCollide;
        // The solver's arrays, sized by the world's whole body and contact counts, are made with room
        // for a busy level rather than grown as a round reaches new highs (their sizes change nothing else).
        world.Island.Reset(IslandRoom, IslandRoom, 0, manager);
        RoomInSolverStack(world);
        RoomInBroadPhase(world);
        RoomInContactPool(manager, ContactRoom);
        return world;
    }

    // A round touches some 30 pairs at once at its highs.
    internal const int ContactRoom = 64;

    /// <summary>
    /// Puts <paramref name="count"/> contacts in Aether's pool of ended ones, as its own ending of a
    /// contact leaves them: a new high of touching pairs made its contacts in play. The pool hands out
    /// whichever is on top, reset; it changes no id and no order of the broad phase or the contact list.
    /// </summary>
    internal static void RoomInContactPool(ContactManager manager, int count)
    {
        var pool = PoolOf(manager);
        for (var i = 0; i < count; i++)
        {
            var contact = NewContact(null, 0, null, 0);
            SetNext(contact, pool.Next);
            SetNext(pool, contact);
        }
    }

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "_contactPoolList")]
    private static extern ref ContactListHead PoolOf(ContactManager manager);

    [UnsafeAccessor(UnsafeAccessorKind.Constructor)]
    private static extern Contact NewContact(Fixture? fixtureA, int indexA, Fixture? fixtureB, int indexB);

    [UnsafeAccessor(UnsafeAccessorKind.Method, Name = "set_Next")]
    private static extern void SetNext(Contact contact, Contact? next);

    // The solver's walk over touching bodies: its stack, grown only inside a step, holds 64 at first.
    internal static void RoomInSolverStack(World world) => StackOf(world) = new AetherBody[IslandRoom];

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "_stack")]
    private static extern ref AetherBody[] StackOf(World world);

    internal const int ProxyRoom = 128;
    // Proxies on one box at the start: the pairs they find give the pair buffer room for 256.
    private const int PairingProxies = 16;

    /// <summary>
    /// Gives the broad phase's tree room for <see cref="ProxyRoom"/> proxies, and its move and pair
    /// buffers room too, by proxies added and taken off again. Added in a row and taken off last first,
    /// they leave the free nodes in the order a new tree hands them out: later proxies get the ids
    /// they would have had, and pairs, found in id order, come in the same order.
    /// </summary>
    internal static void RoomInBroadPhase(World world)
    {
        var broadPhase = (IBroadPhase<FixtureProxy>)world.ContactManager.BroadPhase;
        Span<int> ids = stackalloc int[ProxyRoom];
        for (var i = 0; i < ProxyRoom; i++)
        {
            var x = i < PairingProxies ? -10f : i * 3f;
            var box = new AABB(new AetherVector2(x, 0f), new AetherVector2(x + 1f, 1f));
            ids[i] = broadPhase.AddProxy(ref box);
        }
        broadPhase.UpdatePairs(NoPair);
        for (var i = ProxyRoom - 1; i >= 0; i--)
            broadPhase.RemoveProxy(ids[i]);
        // Empties the move buffer the proxies left.
        broadPhase.UpdatePairs(NoPair);
    }

    private static readonly BroadphaseDelegate NoPair = static (_, _) => { };

    // ---- bodies ----

    internal void AddBody(Body body)
    {
        var counted = BeginCount();
        AddBodyNow(body);
        EndCount(counted);
    }

    private void AddBodyNow(Body body)
    {
        if (body.Aether is not null)
            return;
        var t = body.Transform;
        var position = t.Position2D;
        var aether = ReuseSpare(body, position, t.Angle)
            ?? World.CreateBody(new AetherVector2(position.X, position.Y), t.Angle * (MathF.PI / 180f), Body.ToAether(body.BodyType));
        body.System = this;
        body.ConfigureAether(aether);
        _bodies.Add(body);
        RememberWritten(body);
        if (body.Continuous)
            _continuousCount++;

        // Colliders already in play below it now move with it.
        _scratch.Clear();
        body.SceneObject.GetComponentsInChildren(_scratch);
        foreach (var c in _scratch)
            if (c.Slot >= 0 && ReferenceEquals(c.System, this) && ReferenceEquals(FindBody(c), body))
                Attach(c);
        _scratch.Clear();
        body.ApplyPendingPushes();
    }

    /// <summary>
    /// A transform was re-parented: colliders below it whose nearest body changed leave their old owner
    /// (what they touched as part of it ends) and go on the new one, or on a static body of their own.
    /// </summary>
    internal void Reparented(Transform moved)
    {
        if (_world is null)
            return;
        var counted = BeginCount();
        _reparented.Clear();
        moved.SceneObject.GetComponentsInChildren(_reparented);
        foreach (var c in _reparented)
        {
            if (c.Slot < 0 || !ReferenceEquals(c.System, this) || c.Owner is null || ReferenceEquals(FindBody(c), c.OwnerBody))
                continue;
            DetachFixtures(c);
            Contacts.Detach(c);
            Contacts.Fresh(c);
            Attach(c);
        }
        _reparented.Clear();
        EndCount(counted);
    }

    // A spare is reused only when it left this world empty (its fixtures went back to their colliders);
    // a body new to play takes one a destroyed body left.
    private AetherBody? ReuseSpare(Body body, Vector2 position, float angle)
    {
        var spare = body.SpareAether;
        body.SpareAether = null;
        if (spare is null || spare.World is not null || spare.FixtureList.Count > 0 || !ReferenceEquals(body.System ?? this, this))
            spare = _spareBodies.TryPop(out var pooled) ? pooled : null;
        if (spare is null)
            return null;
        World.Add(spare);
        spare.ResetDynamics();
        spare.BodyType = Body.ToAether(body.BodyType);
        spare.SetTransform(new AetherVector2(position.X, position.Y), angle * (MathF.PI / 180f));
        // Asleep and awake again: no sleep time left over from its last life.
        spare.Awake = false;
        spare.Awake = true;
        return spare;
    }

    /// <summary>
    /// A copy made ahead gets its Aether bodies and its boxes' and circles' fixtures now, among the
    /// spares a destroyed object's go to: its placement then takes them instead of building them.
    /// Up to <see cref="SparesAheadLimit"/> of each (<see cref="SpareBoxesAheadLimit"/> boxes): copies of every world's blocks are made ahead,
    /// and a run places only some of them.
    /// </summary>
    public override void CopiedAhead(SceneObject copy)
    {
        copy.GetComponentsInChildren(_scratch, includeInactive: true);
        foreach (var c in _scratch)
        {
            if (c.GetComponentInParent<Body>() is null)
                AddSpare(_spareStatics);
            switch (c)
            {
                case BoxCollider:
                    _builder.AddSpareBox();
                    OneFixtureList(c);
                    break;
                case CircleCollider:
                    _builder.AddSpareCircle();
                    OneFixtureList(c);
                    break;
                case PolygonCollider polygon:
                    // Under the matrix it will have if placed where its parent is unscaled, as blocks are.
                    _builder.PartitionAhead(polygon.Points, polygon.Offset, ShapeMatrixAhead(polygon));
                    break;
            }
            // Lists go back at leaving play: those made ahead serve new highs of colliders in play (a
            // kept or pooled copy coming back takes fixture lists there: its own went back as it left).
            _fixtureLists.AddAhead(2 * ListsAheadLimit);
            _pairLists.AddAhead(ListsAheadLimit);
            _receiverLists.AddAhead(2 * ListsAheadLimit);
            _receiverLists.AddAhead(2 * ListsAheadLimit);
        }
        _scratch.Clear();
        copy.GetComponentsInChildren(_bodiesAhead, includeInactive: true);
        foreach (var _ in _bodiesAhead)
            AddSpare(_spareBodies);
        _bodiesAhead.Clear();
    }

    // A box's or a circle's one fixture: its list, which stays with it, has room for it before it plays.
    private static void OneFixtureList(Collider c)
    {
        if (c.Fixtures.Capacity == 0)
            c.Fixtures.Capacity = 1;
    }

    private static void AddSpare(Stack<AetherBody> spares)
    {
        if (spares.Count < SparesAheadLimit)
            spares.Push(new AetherBody());
    }

    /// <summary>A destroyed body's Aether body goes to the spares.</summary>
    internal void Recycle(Body body)
    {
        var counted = BeginCount();
        RecycleNow(body);
        EndCount(counted);
    }

    private void RecycleNow(Body body)
    {
        if (body.SpareAether is { World: null } spare && spare.FixtureList.Count == 0 && _spareBodies.Count < SpareLimit)
        {
            spare.Tag = null;
            _spareBodies.Push(spare);
        }
        body.SpareAether = null;
        if (body.RenewalAether is { World: null } kept && kept.FixtureList.Count == 0 && _spareBodies.Count < SpareLimit)
            _spareBodies.Push(kept);
        body.RenewalAether = null;
    }

    // The static body and the fixtures it kept for its return: back in play it takes spares, as a new collider does.
    private void GiveSpares(Collider c)
    {
        KeepStatic(TakeSpareOwner(c));
        if (c is not PolygonCollider polygon || !_builder.KeepPolygon(polygon.BuiltPoints, c.SyncedOffset, c.SyncedShapeMatrix, c.SpareFixtures))
            foreach (var f in c.SpareFixtures)
                _builder.Recycle(f);
        c.SpareFixtures.Clear();
    }

    /// <summary>
    /// A tree kept out of play for a long while (a block kept for a later trip): the Aether bodies and
    /// fixtures its bodies and colliders kept for their return go to the spares, for what comes new
    /// meanwhile; back in play it takes spares, as a new copy does.
    /// </summary>
    public void GiveBackSpares(SceneObject kept)
    {
        var counted = BeginCount();
        kept.GetComponentsInChildren(_scratch, includeInactive: true);
        foreach (var c in _scratch)
            if (c.Slot < 0)
                GiveSpares(c);
        _scratch.Clear();
        kept.GetComponentsInChildren(_bodiesAhead, includeInactive: true);
        foreach (var body in _bodiesAhead)
            if (body.Aether is null)
                RecycleNow(body);
        _bodiesAhead.Clear();
        EndCount(counted);
    }

    /// <summary>A destroyed collider's static body and fixtures go to the spares.</summary>
    internal void Recycle(Collider c)
    {
        var counted = BeginCount();
        RecycleNow(c);
        EndCount(counted);
    }

    private void RecycleNow(Collider c)
    {
        if (c.Slot >= 0)
            return;
        GiveSpares(c);
        if (c.Fixtures.Count > 0 || c.Pairs.Count > 0)
            return;
        _fixtureLists.Give(ref c.Fixtures);
        _fixtureLists.Give(ref c.SpareFixtures);
        GiveLists(c);
    }

    /// <summary>
    /// Lists with room, from destroyed colliders, for colliders new to play (whose own have none yet). A
    /// destroyed collider keeps one shared empty list in each place: it never plays again, and one that
    /// did would take lists of its own here first.
    /// </summary>
    private sealed class ListSpares<T>
    {
        private const int FirstRoom = 4;
        private const int RoomyLimit = 64;
        private static readonly List<T> Given = [];
        // Room made with the system: a round's reset destroys the level's blocks at once, and the stack
        // would grow in that frame.
        private readonly Stack<List<T>> _lists = new(SpareLimit);
        // Lists that grew past their first room, apart from the others: one that fills up (an island
        // meeting many at once) takes one of them rather than growing, and they go to new colliders last.
        private readonly Stack<List<T>> _roomy = new(RoomyLimit);

        public void Give(ref List<T> list)
        {
            if (ReferenceEquals(list, Given) || list.Capacity == 0)
                return;
            var spares = list.Capacity > FirstRoom ? _roomy : _lists;
            if (spares.Count >= (list.Capacity > FirstRoom ? RoomyLimit : SpareLimit))
                return;
            list.Clear();
            spares.Push(list);
            list = Given;
        }

        /// <summary>A full list about to take one more: swapped for a roomier spare holding its entries in their order, when there is one.</summary>
        public void MakeRoom(ref List<T> list)
        {
            if (list.Count < list.Capacity || !_roomy.TryPeek(out var roomy) || roomy.Capacity <= list.Count)
                return;
            _roomy.Pop();
            roomy.AddRange(list);
            var outgrown = list;
            list = roomy;
            Give(ref outgrown);
        }

        // Room for the first few entries, as a list's first add would make.
        public void AddAhead(int limit)
        {
            if (_lists.Count < limit)
                _lists.Push(new List<T>(4));
        }

        /// <summary>Hands the list in use to the caller and puts an empty one in its place (the shared one until it plays again).</summary>
        public void Swap(ref List<T> list) => list = TryPop(out var spare) ? spare : Given;

        public void Take(ref List<T> list)
        {
            if (ReferenceEquals(list, Given))
                list = TryPop(out var spare) ? spare : [];
            else if (list.Capacity == 0 && TryPop(out var room))
                list = room;
        }

        private bool TryPop(out List<T> list) => _lists.TryPop(out list!) || _roomy.TryPop(out list!);
    }

    internal void RemoveBody(Body body)
    {
        var counted = BeginCount();
        RemoveBodyNow(body);
        EndCount(counted);
    }

    private void RemoveBodyNow(Body body)
    {
        if (body.Aether is not { } aether)
            return;
        if (_retiring is { } ghost)
        {
            RetireBody(body, aether, ghost);
            return;
        }
        for (var i = 0; i < _colliders.Span; i++)
        {
            var c = _colliders[i];
            if (c is null || !ReferenceEquals(c.OwnerBody, body))
                continue;
            // It turns static: what it touched as part of the body ends, and it starts afresh.
            DetachFixtures(c);
            Contacts.Detach(c);
            Contacts.Fresh(c);
            _pendingAttach.Add(c);
        }
        World.Remove(aether);
        if (body.Continuous)
            _continuousCount--;
        body.ReleaseAether();
        _bodies.Remove(body);
        body.System = null;
    }

    // ---- presences kept over a renewal ----

    private Presence? _retiring;
    // A round's reset renews the hero and its followers in one frame, before the last ones are released:
    // made ahead, with room for an object's pieces, so the first resets make none.
    private const int PresencesAhead = 4;
    private readonly Stack<Presence> _presences = new();
    // A renewed collider comes back within the frame, while its presence still holds its fixtures' list:
    // renewals take lists their own presences gave back, not those new colliders in play took from the
    // spares meanwhile, so a reset's hero and followers make none.
    private const int RenewalListsAhead = 4;
    private const int RenewalListsLimit = 16;
    private readonly Stack<List<Fixture>> _renewalFixtureLists = new(RenewalListsLimit);

    /// <summary>
    /// Until <see cref="EndRetire"/>, bodies and colliders leaving play hand their Aether bodies, fixtures
    /// and pairs to a presence that stays in the world, as a destroyed object's would until the end of
    /// the frame; they come back into play with new ones, as a new object's would.
    /// </summary>
    internal void BeginRetire(bool renewal = false)
    {
        _retiring = _presences.TryPop(out var spare) ? spare : new Presence(this);
        _retiring.Renewal = renewal;
    }

    /// <summary>The presence gathered since <see cref="BeginRetire"/>, or null when nothing was in the world.</summary>
    internal IDeferredRelease? EndRetire()
    {
        var ghost = _retiring!;
        _retiring = null;
        if (ghost.Pieces.Count > 0)
            return ghost;
        _presences.Push(ghost);
        return null;
    }

    private void RetireBody(Body body, AetherBody aether, Presence ghost)
    {
        for (var i = 0; i < _colliders.Span; i++)
            if (_colliders[i] is { } c && ReferenceEquals(c.OwnerBody, body))
                RetireFixtures(c, ghost);
        ghost.Pieces.Add(new Piece(null, 0, aether, null, false, body));
        if (body.Continuous)
            _continuousCount--;
        body.ReleaseAether();
        // Back into play it takes the one its last renewal left, or a spare, as a new body does; its old
        // one goes with the presence.
        body.SpareAether = body.RenewalAether;
        body.RenewalAether = null;
        _bodies.Remove(body);
        body.System = null;
    }

    private void RetireFixtures(Collider c, Presence ghost)
    {
        if (c.Owner is not { } owner)
            return;
        // Its pairs stay with it until then (what it meets meanwhile has its new id), so either side may end them first.
        ghost.Pieces.Add(new Piece(c, c.Id, owner, c.Fixtures, c.OwnerBody is null, null));
        if (ghost.Renewal && _renewalFixtureLists.TryPop(out var kept))
            c.Fixtures = kept;
        else
            _fixtureLists.Swap(ref c.Fixtures);
        c.Owner = null;
        c.OwnerBody = null;
        // Probed afresh, as a new collider is.
        c.ProbeStamp = -1;
        c.ProbedVersion = -1;
        c.MustProbe = false;
    }

    private readonly record struct Piece(Collider? Collider, int Id, AetherBody Owner, List<Fixture>? Fixtures, bool OwnStatic, Body? Body);

    /// <summary>What a renewed object had in the world, taken out where its destruction would have taken it out.</summary>
    private sealed class Presence(PhysicsSystem system) : IDeferredRelease
    {
        public readonly List<Piece> Pieces = new(8);
        // A renewal's bodies keep their world bodies for their next one; a kept copy's go to the spares,
        // for what comes new meanwhile (copies kept out of play are many).
        public bool Renewal;

        public void Release() => system.Release(this);
    }

    // In the order a destroyed tree's removal and then its recycling run.
    private void Release(Presence ghost)
    {
        var counted = BeginCount();
        foreach (var piece in ghost.Pieces)
        {
            if (piece.Collider is not { } c)
            {
                World.Remove(piece.Owner);
                continue;
            }
            // Aether's end-of-contact calls name the collider by the id it had then.
            var id = c.Id;
            c.Id = piece.Id;
            c.ShapeStamp++;
            if (piece.Owner.BodyType != AetherBodyType.Dynamic)
                Contacts.StillMoved(c);
            foreach (var f in piece.Fixtures!)
                piece.Owner.Remove(f);
            if (piece.OwnStatic)
                World.Remove(piece.Owner);
            Contacts.DetachRetired(c, piece.Id);
            Contacts.ForgetCandidates(c);
            c.Id = id;
        }
        foreach (var piece in ghost.Pieces)
        {
            if (piece.Collider is null)
            {
                if (piece.Owner is { World: null } spare && spare.FixtureList.Count == 0)
                {
                    spare.Tag = null;
                    if (ghost.Renewal && piece.Body is { RenewalAether: null, IsDestroyed: false } renewed)
                        renewed.RenewalAether = spare;
                    else if (_spareBodies.Count < SpareLimit)
                        _spareBodies.Push(spare);
                }
                continue;
            }
            if (piece.OwnStatic)
                KeepStatic(piece.Owner);
            var fixtures = piece.Fixtures!;
            foreach (var f in fixtures)
                _builder.Recycle(f);
            if (ghost.Renewal && fixtures.Capacity > 0 && _renewalFixtureLists.Count < RenewalListsLimit)
            {
                fixtures.Clear();
                _renewalFixtureLists.Push(fixtures);
            }
            else
            {
                _fixtureLists.Give(ref fixtures);
            }
        }
        ghost.Pieces.Clear();
        if (_presences.Count < SpareLimit)
            _presences.Push(ghost);
        EndCount(counted);
    }

    internal void ContinuousChanged(bool on) => _continuousCount += on ? 1 : -1;

    internal void TeleportToTransform(Body body)
    {
        Contacts.SettlePoints();
        if (body.Aether is not { } aether)
            return;
        var t = body.Transform;
        var p = t.Position2D;
        aether.SetTransform(new AetherVector2(p.X, p.Y), t.Angle * (MathF.PI / 180f));
        if (aether.BodyType == AetherBodyType.Dynamic)
            aether.Awake = true;
        else if (aether.BodyType == AetherBodyType.Static)
            StillVersion++;
        RememberWritten(body);
    }

    private static void RememberWritten(Body body)
    {
        body.WrittenPosition = body.Aether!.Position;
        body.WrittenRotation = body.Aether.Rotation;
        body.WrittenVersion = body.Transform.Version;
        body.PosedFrom = -1;
    }

    private static Body? FindBody(Collider c)
    {
        for (var t = c.Transform; t is not null; t = t.Parent)
            foreach (var component in t.SceneObject.Components)
                if (component is Body { Aether: not null } body)
                    return body;
        return null;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void SyncBodies(bool applyGravity)
    {
        var gravity = Gravity;
        for (var i = 0; i < _bodies.Span; i++)
        {
            var body = _bodies[i];
            if (body?.Aether is not { } aether)
                continue;
            if (body.Transform.Version != body.WrittenVersion)
                TeleportToTransform(body);
            if (applyGravity && aether.BodyType == AetherBodyType.Dynamic && aether.Awake && aether.Enabled && body.GravityScale != 0f)
            {
                var scale = body.GravityScale * aether.Mass;
                aether.ApplyForce(new AetherVector2(gravity.X * scale, gravity.Y * scale));
            }
        }
    }

    // The world-to-local matrices of the last few parents bodies wrote through, at a version of each:
    // most bodies sit under a still parent (their block) and use the same one every step.
    private readonly (Transform? Parent, int Version, Matrix4x4 Inverse)[] _inverses = new (Transform?, int, Matrix4x4)[4];
    private int _nextInverse;
    private static readonly Matrix4x4 NoParent = Matrix4x4.Identity;

    private ref readonly Matrix4x4 InverseOf(Transform? parent)
    {
        if (parent is null)
            return ref NoParent;
        var version = parent.Version;
        for (var i = 0; i < _inverses.Length; i++)
            if (ReferenceEquals(_inverses[i].Parent, parent) && _inverses[i].Version == version)
                return ref _inverses[i].Inverse;
        var slot = _nextInverse;
        _nextInverse = (slot + 1) % _inverses.Length;
        _inverses[slot] = (parent, version, parent.WorldToLocal);
        return ref _inverses[slot].Inverse;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void WriteBack()
    {
        for (var i = 0; i < _bodies.Span; i++)
        {
            var body = _bodies[i];
            if (body?.Aether is not { } aether || aether.BodyType == AetherBodyType.Static)
                continue;
            var position = aether.Position;
            var rotation = aether.Rotation;
            if (position == body.WrittenPosition && rotation == body.WrittenRotation)
                continue;
            var t = body.Transform;
            var before = t.Version;
            t.SetWorldPose2D(position.X, position.Y, rotation != body.WrittenRotation, rotation * (180f / MathF.PI), in InverseOf(t.Parent));
            body.WrittenPosition = position;
            body.WrittenRotation = rotation;
            body.WrittenVersion = t.Version;
            body.PosedFrom = before;
        }
    }

    // ---- colliders ----

    internal void AddCollider(Collider c)
    {
        var counted = BeginCount();
        AddColliderNow(c);
        EndCount(counted);
    }

    private void AddColliderNow(Collider c)
    {
        if (c.Slot >= 0)
            return;
        _ = World;
        c.System = this;
        c.Id = ++_nextId;
        _fixtureLists.Take(ref c.Fixtures);
        _fixtureLists.Take(ref c.SpareFixtures);
        _pairLists.Take(ref c.Pairs);
        _receiverLists.Take(ref c.ContactReceivers);
        _receiverLists.Take(ref c.TriggerReceivers);
        _colliders.Add(c);
        Attach(c);
        Contacts.Fresh(c);
    }

    internal void RemoveCollider(Collider c)
    {
        var counted = BeginCount();
        RemoveColliderNow(c);
        EndCount(counted);
    }

    private void RemoveColliderNow(Collider c)
    {
        if (c.Slot < 0)
            return;
        if (_retiring is { } ghost)
            RetireFixtures(c, ghost);
        DetachFixtures(c);
        _pendingAttach.Remove(c);
        Contacts.Detach(c);
        _colliders.Remove(c);
        c.System = null;
        // Its pairs and receivers are gathered afresh when it comes back: the lists, with their room, go
        // to whatever enters play next (a kept collider's old fixtures may still meet probes until the
        // frame's end, and their pairs go to its own list).
        if (_retiring is null)
            GiveLists(c);
    }

    /// <summary>Before a pair joins the collider's full list: a roomier spare takes its place when there is one.</summary>
    internal void RoomForPair(Collider c) => _pairLists.MakeRoom(ref c.Pairs);

    private void GiveLists(Collider c)
    {
        _pairLists.Give(ref c.Pairs);
        c.ReceiversVersion = -1;
        _receiverLists.Give(ref c.ContactReceivers);
        _receiverLists.Give(ref c.TriggerReceivers);
    }

    /// <summary>Puts the collider's fixtures on the nearest body above it, or on a static body of its own.</summary>
    private void Attach(Collider c)
    {
        DetachFixtures(c);
        c.ReceiversVersion = -1;
        var body = FindBody(c);
        if (body is null)
        {
            var t = c.Transform;
            var p = t.Position2D;
            c.Owner = PlaceStatic(c, new AetherVector2(p.X, p.Y), t.Angle * (MathF.PI / 180f));
            c.OwnerBody = null;
        }
        else
        {
            KeepStatic(TakeSpareOwner(c));
            c.Owner = body.Aether;
            c.OwnerBody = body;
        }
        Build(c, ShapeMatrix(c));
    }

    private static AetherBody? TakeSpareOwner(Collider c)
    {
        if (c.SpareFixtures.Count == 0 || c.SpareFixtures[0].Tag is not AetherBody owner)
            return null;
        c.SpareFixtures[0].Tag = c;
        return owner;
    }

    private void KeepStatic(AetherBody? owner)
    {
        if (owner is { World: null } && owner.FixtureList.Count == 0 && _spareStatics.Count < SpareLimit)
            _spareStatics.Push(owner);
    }

    // The collider's own static body from the last time it was static, placed as a new one would be.
    private AetherBody PlaceStatic(Collider c, AetherVector2 position, float angle)
    {
        var spare = TakeSpareOwner(c);
        if (spare is null || spare.World is not null || spare.FixtureList.Count > 0)
            spare = _spareStatics.TryPop(out var pooled) ? pooled : null;
        if (spare is null)
            return World.CreateBody(position, angle, AetherBodyType.Static);
        spare.Position = position;
        spare.Rotation = angle;
        World.Add(spare);
        return spare;
    }

    private void Build(Collider c, Matrix3x2 matrix)
    {
        var owner = c.Owner!;
        c.ShapeStamp++;
        // Probes that met it or whose boxes meet its new fixtures look again; a coin dropped by a
        // monster costs no new probe of every other coin.
        if (owner.BodyType != AetherBodyType.Dynamic)
            Contacts.StillChanged(c);
        // Fixtures taken off go back as they are, or refitted when only a box's or a circle's size or
        // place changed; new ones are built only for what can't be refitted.
        if (c.SpareFixtures.Count > 0
            && ((matrix == c.SyncedShapeMatrix && !c.ShapeChanged()) || _builder.TryRefit(c, c.SpareFixtures, matrix)))
        {
            c.SyncedLayer = c.Layer;
            c.SyncedTrigger = c.IsTrigger;
            c.SyncedVersion = c.Transform.Version;
            c.SyncedShapeMatrix = matrix;
            c.RememberShape();
            foreach (var f in c.SpareFixtures)
            {
                f.IsSensor = c.IsTrigger;
                f.Friction = c.Friction;
                owner.Add(f);
            }
            TakeBackSpares(c);
            c.OwnerBody?.ApplyMass();
            return;
        }
        foreach (var f in c.SpareFixtures)
            _builder.Recycle(f);
        c.SpareFixtures.Clear();
        c.SyncedLayer = c.Layer;
        c.SyncedTrigger = c.IsTrigger;
        c.SyncedVersion = c.Transform.Version;
        c.SyncedShapeMatrix = matrix;
        c.RememberShape();
        _builder.Begin(owner, c, matrix);
        c.BuildShapes(_builder);
        c.OwnerBody?.ApplyMass();
    }

    private void Rebuild(Collider c, Matrix3x2 matrix)
    {
        var owner = c.Owner!;
        c.ShapeStamp++;
        // A circle or box swung on a moving body (a flail, a spear) keeps its fixture, moved and sized in
        // place: the body's step brings its broad-phase box along, so only an awake body's may skip the rebuild.
        if (c.Layer == c.SyncedLayer && c.IsTrigger == c.SyncedTrigger && c.OwnerBody is { } body && owner.Awake
            && _builder.TryReshape(c, matrix))
        {
            c.SyncedShapeMatrix = matrix;
            c.RememberShape();
            body.ApplyMass();
            return;
        }
        // Off and on again: contacts are judged afresh, as for new fixtures, and the broad phase takes the new boxes.
        c.SpareFixtures.Clear();
        foreach (var f in c.Fixtures)
            owner.Remove(f);
        SetFixturesAside(c);
        Build(c, matrix);
    }

    // The two lists trade places instead of the fixtures moving from one to the other: the list
    // holding them keeps its room, and the other never grows (a block's colliders leave play at
    // every round's reset, each first time growing a list of its own).
    private static void SetFixturesAside(Collider c) => (c.Fixtures, c.SpareFixtures) = (c.SpareFixtures, c.Fixtures);

    private static void TakeBackSpares(Collider c)
    {
        if (c.Fixtures.Count == 0)
            (c.Fixtures, c.SpareFixtures) = (c.SpareFixtures, c.Fixtures);
        else
            c.Fixtures.AddRange(c.SpareFixtures);
        c.SpareFixtures.Clear();
    }

    private void DetachFixtures(Collider c)
    {
        if (c.Owner is not { } owner)
            return;
        c.ShapeStamp++;
        // Probes that met it look again (its pairs stay when it only changes body); pairs ended with
        // it leaving play need no probe.
        if (owner.BodyType != AetherBodyType.Dynamic)
            Contacts.StillMoved(c);
        c.SpareFixtures.Clear();
        foreach (var f in c.Fixtures)
            owner.Remove(f);
        SetFixturesAside(c);
        if (c.OwnerBody is null)
        {
            World.Remove(owner);
            if (c.SpareFixtures.Count > 0)
                c.SpareFixtures[0].Tag = owner;
            else
                KeepStatic(owner);
        }
        else
            c.OwnerBody.ApplyMass();
        c.Owner = null;
        c.OwnerBody = null;
    }

    /// <summary>Pushes moved, re-layered and reshaped colliders to their fixtures; gathers the kinematic ones when asked.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void SyncColliders(List<Collider>? kinematic = null)
    {
        if (_pendingAttach.Count > 0)
        {
            foreach (var c in _pendingAttach)
                if (c.Slot >= 0 && c.Owner is null)
                    Attach(c);
            _pendingAttach.Clear();
        }
        kinematic?.Clear();
        for (var i = 0; i < _colliders.Span; i++)
        {
            var c = _colliders[i];
            if (c?.Owner is not { } owner)
                continue;
            if (kinematic is not null && owner.BodyType == AetherBodyType.Kinematic)
                kinematic.Add(c);
            if (c.OwnerBody is { } holder && !ReferenceEquals(holder.SceneObject, c.SceneObject) && ChainStands(c, holder.Transform))
            {
                // A child's shape in its body's frame hangs on the links up to the body alone.
                if (c.Layer != c.SyncedLayer || c.IsTrigger != c.SyncedTrigger || c.ShapeChanged())
                    Rebuild(c, c.SyncedShapeMatrix);
                continue;
            }
            var version = c.Transform.Version;
            // A pose written back moves the body, not the shape in its frame.
            if (version != c.SyncedVersion && c.OwnerBody is { } posed && version == posed.WrittenVersion
                && c.SyncedVersion == posed.PosedFrom && ReferenceEquals(posed.SceneObject, c.SceneObject))
                c.SyncedVersion = version;
            var layerOrTrigger = c.Layer != c.SyncedLayer || c.IsTrigger != c.SyncedTrigger;
            if (version == c.SyncedVersion && !layerOrTrigger && !c.ShapeChanged())
                continue;
            c.SyncedVersion = version;
            if (c.OwnerBody is null)
            {
                var t = c.Transform;
                var p = t.Position2D;
                var angle = t.Angle * (MathF.PI / 180f);
                if (owner.Position.X != p.X || owner.Position.Y != p.Y || owner.Rotation != angle)
                {
                    owner.SetTransform(new AetherVector2(p.X, p.Y), angle);
                    Contacts.StillMoved(c);
                }
            }
            var matrix = ShapeMatrix(c);
            if (layerOrTrigger || ShapeMoved(c, matrix) || c.ShapeChanged())
                Rebuild(c, matrix);
        }
    }

    // A kinematic body's own collider mostly rides on something animated (a hat on a monster that
    // breathes, squashes and stretches): it keeps its rest shape through that, rather than taking a
    // new fixture every frame.
    private const float RiderScaleTolerance = 0.2f;

    private static bool ShapeMoved(Collider c, Matrix3x2 matrix)
    {
        var built = c.SyncedShapeMatrix;
        if (matrix == built)
            return false;
        if (c.OwnerBody is not { IsKinematic: true } body || !ReferenceEquals(body.SceneObject, c.SceneObject))
            return true;
        // Measured against the shape as built, so slow drift still rebuilds once it adds up.
        return MathF.Abs(matrix.M11 - built.M11) > RiderScaleTolerance * MathF.Abs(built.M11)
            || MathF.Abs(matrix.M22 - built.M22) > RiderScaleTolerance * MathF.Abs(built.M22)
            || matrix.M12 != built.M12 || matrix.M21 != built.M21 || matrix.Translation != built.Translation;
    }

    /// <summary>Outlines cut into convex parts so far (tests).</summary>
    internal int PolygonPartitions => _builder.PartitionsMade;

    // As ShapeMatrix, for a collider not in play yet: its owner is the body above it, if any.
    private static Matrix3x2 ShapeMatrixAhead(Collider c)
    {
        var t = c.Transform;
        var body = c.GetComponentInParent<Body>();
        if (body is null || ReferenceEquals(body.SceneObject, c.SceneObject))
        {
            var s = t.LossyScale;
            return Matrix3x2.CreateScale(s.X, s.Y);
        }
        var top = body.Transform;
        var chain = Matrix4x4.Identity;
        for (var link = t; link is not null && !ReferenceEquals(link, top); link = link.Parent)
            chain *= link.LocalMatrix;
        var scale = top.LossyScale;
        return new Matrix3x2(chain.M11, chain.M12, chain.M21, chain.M22, chain.M41, chain.M42) * Matrix3x2.CreateScale(scale.X, scale.Y);
    }

    /// <summary>
    /// The collider's local space in its owner's frame: scale only on the body's own object, else the
    /// local placements from the collider up to the body. Built from local values alone, so a moving
    /// body does not rebuild its child colliders for rounding noise.
    /// </summary>
    private static Matrix3x2 ShapeMatrix(Collider c)
    {
        var t = c.Transform;
        if (c.OwnerBody is null || ReferenceEquals(c.OwnerBody.SceneObject, c.SceneObject))
        {
            var s = t.LossyScale;
            return Matrix3x2.CreateScale(s.X, s.Y);
        }
        var top = c.OwnerBody.Transform;
        var chain = Matrix4x4.Identity;
        var record = c.Chain ??= new ShapeChain();
        var count = 0;
        for (var link = t; link is not null && !ReferenceEquals(link, top); link = link.Parent)
        {
            chain *= link.LocalMatrix;
            if (count < ShapeChain.MaxLinks)
            {
                record.LinkList[count] = link;
                record.VersionList[count] = link.LocalVersion;
            }
            count++;
        }
        var scale = top.LossyScale;
        var matrix = new Matrix3x2(chain.M11, chain.M12, chain.M21, chain.M22, chain.M41, chain.M42) * Matrix3x2.CreateScale(scale.X, scale.Y);
        record.Count = count <= ShapeChain.MaxLinks ? count : -1;
        record.Top = top;
        record.Scale = scale;
        return matrix;
    }

    // The same links, each with the local values it had, under the same body at the same scale.
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static bool ChainStands(Collider c, Transform top)
    {
        if (c.Chain is not { Count: >= 0 } record || !ReferenceEquals(record.Top, top) || top.LossyScale != record.Scale)
            return false;
        var count = 0;
        for (var link = c.Transform; link is not null && !ReferenceEquals(link, top); link = link.Parent)
        {
            if (count == record.Count || !ReferenceEquals(record.LinkList[count], link) || record.VersionList[count] != link.LocalVersion)
                return false;
            count++;
        }
        return count == record.Count;
    }

    internal (Vector2 Min, Vector2 Max) BoundsOf(Collider c)
    {
        var any = false;
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        foreach (var f in c.Fixtures)
        {
            f.Body.GetTransform(out var xf);
            for (var i = 0; i < f.Shape.ChildCount; i++)
            {
                f.Shape.ComputeAABB(out var box, ref xf, i);
                // Polygons carry a thin skin for the solver; bounds are of the shape itself.
                var skin = f.Shape.ShapeType == ShapeType.Polygon ? f.Shape.Radius : 0f;
                min = Vector2.Min(min, new Vector2(box.LowerBound.X + skin, box.LowerBound.Y + skin));
                max = Vector2.Max(max, new Vector2(box.UpperBound.X - skin, box.UpperBound.Y - skin));
                any = true;
            }
        }
        return any ? (min, max) : (c.Transform.Position2D, c.Transform.Position2D);
    }
}
