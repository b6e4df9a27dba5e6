using System.Runtime.CompilerServices;
using nkast.Aether.Physics2D.Collision;
using nkast.Aether.Physics2D.Dynamics;
using nkast.Aether.Physics2D.Dynamics.Contacts;
using NVector2 = System.Numerics.Vector2;
using AetherBody = nkast.Aether.Physics2D.Dynamics.Body;
using AetherBodyType = nkast.Aether.Physics2D.Dynamics.BodyType;
using AetherTransform = nkast.Aether.Physics2D.Common.Transform;
using AetherVector2 = nkast.Aether.Physics2D.Common.Vector2;

namespace Korvane.Engine;

/// <summary>
/// Keeps the touching pairs and delivers begin / stay / end to the behaviours of both sides (and of
/// the body's object for a child collider). Aether's world-level begin and end callbacks only count
/// contacts (the world is locked then); hooks run after the step, when bodies may be added and
/// removed freely. Trigger pairs that Aether never collides (no dynamic body on either side) and
/// colliders enabled since the last step are found by our own overlap test.
/// </summary>
internal sealed class ContactTracker
{
    private enum Phase { Begin, Stay, End }

    private readonly PhysicsSystem _system;
    // Room from the start for twice the pairs made ahead (a round holds some 35 at once): growing them in play would allocate.
    private readonly Dictionary<long, ContactPair> _pairs = new(2 * PairsAhead);
    private readonly List<ContactPair> _active = new(2 * PairsAhead);
    private readonly List<ContactPair> _ended = new(32);
    private readonly Stack<ContactPair> _pool = new(2 * PairsAhead);
    private readonly List<Collider> _fresh = [];
    // Still colliders moved, built or changed since the last kinematic probes, up to a limit past which
    // every probe looks again (a level's blocks built at a reset).
    private const int ChangedLimit = 32;
    private readonly List<Collider> _movedStatics = new(ChangedLimit);
    // Their boxes at the probes (none for one out of the world), worked out once for every probe.
    private readonly AABB[] _changedBoxes = new AABB[ChangedLimit];
    private readonly bool[] _changedPlaced = new bool[ChangedLimit];
    // Room for a crowd's worth of trigger candidates.
    private const int CandidateRoom = 256;
    private readonly List<Candidate> _candidates = new(CandidateRoom);
    private readonly HashSet<long> _candidateKeys = new(CandidateRoom);
    private readonly List<Behaviour> _ending = [];
    private readonly Collision _collision = new();
    private readonly QueryReportFixtureDelegate _overlapCallback;
    private Fixture _probe = null!;
    private bool _probeFresh;
    private bool _dispatching;
    private int _stamp;
    private int _deliveries;
    private int _filledStamp = -1;
    private bool _filledForA;
    // The delivery whose points are still to be worked out, and whether its receiver is the pair's A.
    // Kept to one reference: every delivery sets them.
    private ContactPair? _pointsPair;
    private bool _pointsForA;

    // Pairs made with the tracker: a round's new highs of pairs at once take them, not new ones.
    private const int PairsAhead = 48;

    public ContactTracker(PhysicsSystem system)
    {
        _system = system;
        for (var i = 0; i < PairsAhead; i++)
            _pool.Push(new ContactPair());
        _overlapCallback = OnOverlapCandidate;
        _collision.Tracker = this;
    }

    public int PairCount => _active.Count;

    /// <summary>Colliders entered or left play since the last pass.</summary>
    public bool HasFrameWork => _fresh.Count > 0 || _ended.Count > 0;

    // ---- Aether callbacks (world locked: count only) ----

    // Run every step: compiled optimized at the first call (see PhysicsSystem.PhysicsStep).
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public bool OnBeginContact(Contact contact)
    {
        if (contact.FixtureA.Tag is not Collider a || contact.FixtureB.Tag is not Collider b)
            return true;
        // A renewed collider's old fixtures, left in the world until the frame's destroys, are no longer
        // its own: what they touch is not told to it, back in play as a new one.
        if (!ReferenceEquals(contact.FixtureA.Body, a.Owner) || !ReferenceEquals(contact.FixtureB.Body, b.Owner))
            return true;
        var pair = GetOrAdd(a, b);
        pair.Contacts.Add(contact);
        return true;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void OnEndContact(Contact contact)
    {
        SettlePoints();
        if (contact.FixtureA.Tag is not Collider a || contact.FixtureB.Tag is not Collider b)
            return;
        if (_pairs.TryGetValue(ContactPair.KeyOf(a, b), out var pair))
            pair.Contacts.Remove(contact);
    }

    /// <summary>
    /// Aether's pair filter. Trigger pairs are kept out of Aether's narrow phase, which allocates for
    /// every sensor contact on every step: they become candidates that our own overlap test follows
    /// while their broad-phase boxes overlap.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public bool ShouldCollide(Fixture a, Fixture b)
    {
        if (a.Tag is not Collider ca || b.Tag is not Collider cb)
            return true;
        // A renewed collider's old fixtures stay in the world until the frame's destroys: never against its new ones.
        if (ReferenceEquals(ca, cb))
            return false;
        if (!_system.Layers.Meets(ca.SyncedLayer, cb.SyncedLayer))
            return false;
        if (!a.IsSensor && !b.IsSensor)
            return true;
        var key = ContactPair.KeyOf(ca, cb);
        if (_candidateKeys.Add(key))
            _candidates.Add(new Candidate(ca, cb, key));
        return false;
    }

    /// <summary>
    /// A trigger pair kept out of Aether, with what its last test saw: while neither side moved or
    /// was rebuilt, the shapes overlap as they did and their broad-phase boxes still meet.
    /// </summary>
    private struct Candidate(Collider a, Collider b, long key)
    {
        public readonly Collider A = a;
        public readonly Collider B = b;
        public readonly long Key = key;
        private AetherVector2 _placeA, _placeB;
        private float _angleA, _angleB;
        private int _shapesA = -1, _shapesB = -1;
        public bool Overlapping;

        public readonly bool Stands =>
            _shapesA == A.ShapeStamp && _shapesB == B.ShapeStamp && Same(A.Owner, _placeA, _angleA) && Same(B.Owner, _placeB, _angleB);

        public void Remember()
        {
            (_placeA, _angleA) = (A.Owner!.Position, A.Owner.Rotation);
            (_placeB, _angleB) = (B.Owner!.Position, B.Owner.Rotation);
            _shapesA = A.ShapeStamp;
            _shapesB = B.ShapeStamp;
        }

        private static bool Same(AetherBody? owner, AetherVector2 place, float angle) =>
            owner is { Enabled: true } && owner.Position == place && owner.Rotation == angle;
    }

    /// <summary>
    /// After a step: trigger candidates that overlap are stamped touching; a candidate whose fixtures'
    /// broad-phase boxes no longer meet is dropped (Aether proposes it again when they do).
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void TestTriggerCandidates()
    {
        var broadPhase = (IBroadPhase<FixtureProxy>)_system.World.ContactManager.BroadPhase;
        var write = 0;
        for (var read = 0; read < _candidates.Count; read++)
        {
            var candidate = _candidates[read];
            // Most candidates rest beside something still (a pickup by a wall): no new test for those.
            if (!candidate.Stands || !_system.Layers.Meets(candidate.A.SyncedLayer, candidate.B.SyncedLayer))
            {
                if (!BoxesMeet(candidate.A, candidate.B, broadPhase))
                {
                    _candidateKeys.Remove(candidate.Key);
                    continue;
                }
                candidate.Overlapping = Overlaps(candidate.A, candidate.B);
                candidate.Remember();
            }
            _candidates[write++] = candidate;
            if (candidate.Overlapping)
                GetOrAdd(candidate.A, candidate.B).OverlapStamp = _stamp;
        }
        if (write < _candidates.Count)
            _candidates.RemoveRange(write, _candidates.Count - write);
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static bool BoxesMeet(Collider a, Collider b, IBroadPhase<FixtureProxy> broadPhase)
    {
        if (a.Owner is null || b.Owner is null)
            return false;
        foreach (var fa in a.Fixtures)
        {
            foreach (var fb in b.Fixtures)
            {
                if (!fa.IsSensor && !fb.IsSensor)
                    continue;
                for (var ia = 0; ia < fa.ProxyCount; ia++)
                    for (var ib = 0; ib < fb.ProxyCount; ib++)
                        if (broadPhase.TestOverlap(fa.Proxies[ia].ProxyId, fb.Proxies[ib].ProxyId))
                            return true;
            }
        }
        return false;
    }

    // ---- pairs ----

    private ContactPair GetOrAdd(Collider a, Collider b)
    {
        var key = ContactPair.KeyOf(a, b);
        if (_pairs.TryGetValue(key, out var pair))
            return pair;
        pair = _pool.Count > 0 ? _pool.Pop() : new ContactPair();
        pair.A = a.Id < b.Id ? a : b;
        pair.B = a.Id < b.Id ? b : a;
        pair.Key = key;
        _pairs.Add(key, pair);
        _active.Add(pair);
        _system.RoomForPair(a);
        a.Pairs.Add(pair);
        _system.RoomForPair(b);
        b.Pairs.Add(pair);
        return pair;
    }

    /// <summary>A collider left play: its pairs end (delivered at the next dispatch) and a later return is new.</summary>
    public void Detach(Collider c)
    {
        _fresh.Remove(c);
        foreach (var pair in c.Pairs)
            End(c, pair);
        c.Pairs.Clear();
    }

    // The pair leaves the tracker and the other side; its end is delivered at the next dispatch if it began.
    private void End(Collider c, ContactPair pair)
    {
        _pairs.Remove(pair.Key);
        pair.Other(c).Pairs.Remove(pair);
        pair.Detached = true;
        pair.Contacts.Clear();
        if (pair.Reported)
            _ended.Add(pair);
    }

    /// <summary>
    /// Ends the pairs a renewed collider had under its old id, in their order, as its destruction's detach
    /// would; what it met since, under its new id, stays.
    /// </summary>
    public void DetachRetired(Collider c, int oldId)
    {
        var pairs = c.Pairs;
        for (var i = 0; i < pairs.Count;)
        {
            var pair = pairs[i];
            if ((int)(pair.Key >> 32) != oldId && (int)pair.Key != oldId)
            {
                i++;
                continue;
            }
            pairs.RemoveAt(i);
            End(c, pair);
        }
    }

    /// <summary>
    /// Receivers in a tree kept for reuse hear no end of what it touched as it left, as a destroyed
    /// tree's would not: they are out of play as destroyed ones until it comes back as a new copy.
    /// </summary>
    public void ForgetReceiversIn(SceneObject root)
    {
        foreach (var pair in _ended)
        {
            Forget(pair.ToldA, root);
            Forget(pair.ToldB, root);
        }

        static void Forget(List<Behaviour> told, SceneObject root)
        {
            for (var i = told.Count - 1; i >= 0; i--)
                for (var t = told[i].Transform; t is not null; t = t.Parent)
                    if (ReferenceEquals(t.SceneObject, root))
                    {
                        told.RemoveAt(i);
                        break;
                    }
        }
    }

    /// <summary>
    /// Drops the trigger candidates of a renewed collider's old fixtures, in place, as the next test would
    /// drop a destroyed collider's.
    /// </summary>
    public void ForgetCandidates(Collider c)
    {
        var write = 0;
        for (var read = 0; read < _candidates.Count; read++)
        {
            var candidate = _candidates[read];
            if (ReferenceEquals(candidate.A, c) || ReferenceEquals(candidate.B, c))
            {
                _candidateKeys.Remove(candidate.Key);
                continue;
            }
            _candidates[write++] = candidate;
        }
        if (write < _candidates.Count)
            _candidates.RemoveRange(write, _candidates.Count - write);
    }

    /// <summary>A collider entered play; trigger contacts it starts with are found at the end of the frame.</summary>
    public void Fresh(Collider c) => _fresh.Add(c);

    public bool AreTouching(Collider a, Collider b) =>
        _pairs.TryGetValue(ContactPair.KeyOf(a, b), out var pair) && pair.Reported;

    public bool TouchesLayers(Collider c, int mask)
    {
        foreach (var pair in c.Pairs)
            if (pair.Reported && (mask & (1 << pair.Other(c).SyncedLayer)) != 0)
                return true;
        return false;
    }

    // ---- overlap passes ----

    /// <summary>
    /// After a step: trigger pairs between kinematic and static or kinematic bodies. A kinematic
    /// collider that has not moved, in a still world that has not changed, meets what it met at its
    /// last probe: those pairs are stamped again without a query. A pair with a kinematic collider
    /// that did move is left to that one's own probe.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void OverlapKinematicTriggers(List<Collider> colliders)
    {
        _stamp++;
        var version = _system.StillVersion;
        for (var i = 0; i < _movedStatics.Count; i++)
        {
            var moved = _movedStatics[i];
            _changedPlaced[i] = moved.Owner is not null;
            if (_changedPlaced[i])
                _changedBoxes[i] = BoxOf(moved);
        }
        foreach (var c in colliders)
        {
            if (c.Owner is not { } owner)
                continue;
            c.MustProbe = c.ProbedVersion != version
                || owner.Position != c.ProbedPosition || owner.Rotation != c.ProbedRotation
                || (_movedStatics.Count > 0 && NearMovedStatic(c));
        }
        _movedStatics.Clear();
        foreach (var c in colliders)
        {
            if (c.Owner is not { } owner || owner.BodyType != AetherBodyType.Kinematic || !owner.Enabled)
                continue;
            if (!c.MustProbe)
            {
                StampAgain(c);
                continue;
            }
            c.ProbeStamp = _stamp;
            c.ProbedPosition = owner.Position;
            c.ProbedRotation = owner.Rotation;
            c.ProbedVersion = version;
            _probeFresh = false;
            ProbeFixtures(c);
        }
    }

    /// <summary>
    /// A collider with no body was moved to its transform, or fixtures of a still body were taken off:
    /// kinematic probes that met it, or whose boxes meet it now, look again.
    /// </summary>
    public void StillMoved(Collider c)
    {
        if (_movedStatics.Count < ChangedLimit)
            _movedStatics.Add(c);
        else
            _system.StillWorldChanged();
    }

    /// <summary>
    /// The collider's fixtures were built, or its body changed type or was switched on or off: kinematic
    /// probes near it look again, and its own probes afresh (its last probe may be from when it was
    /// another kind of body).
    /// </summary>
    public void StillChanged(Collider c)
    {
        c.ProbedVersion = -1;
        StillMoved(c);
    }

    // A moved or changed still collider that it met, or that now lies within its box.
    private bool NearMovedStatic(Collider c)
    {
        var box = BoxOf(c);
        for (var i = 0; i < _movedStatics.Count; i++)
        {
            if (_pairs.TryGetValue(ContactPair.KeyOf(c, _movedStatics[i]), out var met) && met.ProbedBy(c) == c.ProbeStamp)
                return true;
            if (_changedPlaced[i] && AABB.TestOverlap(ref box, ref _changedBoxes[i]))
                return true;
        }
        return false;
    }

    private static AABB BoxOf(Collider c)
    {
        var box = new AABB();
        var any = false;
        foreach (var f in c.Fixtures)
        {
            f.Body.GetTransform(out AetherTransform xf);
            for (var child = 0; child < f.Shape.ChildCount; child++)
            {
                f.Shape.ComputeAABB(out var part, ref xf, child);
                if (any)
                    box.Combine(ref part);
                else
                    box = part;
                any = true;
            }
        }
        return box;
    }

    // A pair its last probe met that has gone since ended while the other side moved (nothing else
    // changes in a still world): the other side's own probe found the two apart then.
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private void StampAgain(Collider c)
    {
        foreach (var pair in c.Pairs)
        {
            if (pair.Detached || pair.ProbedBy(c) != c.ProbeStamp)
                continue;
            if (pair.Other(c) is { MustProbe: true, Owner.BodyType: AetherBodyType.Kinematic })
                continue;
            pair.OverlapStamp = _stamp;
        }
    }

    /// <summary>
    /// After a step: pairs that only an overlap pass found (Aether has no touching contact for them,
    /// e.g. a trigger made around a sleeping body, which Aether does not collide) are tested again, so
    /// they stay while the two still overlap.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void RetestOverlapPairs()
    {
        for (var i = 0; i < _active.Count; i++)
        {
            var pair = _active[i];
            if (pair.Detached || pair.OverlapStamp < 0 || pair.OverlapStamp == _stamp || pair.Contacts.Count > 0)
                continue;
            if (Overlaps(pair.A, pair.B))
                pair.OverlapStamp = _stamp;
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private bool Overlaps(Collider a, Collider b)
    {
        if (a.Owner is not { Enabled: true } || b.Owner is not { Enabled: true } || !_system.Layers.Meets(a.SyncedLayer, b.SyncedLayer))
            return false;
        foreach (var fa in a.Fixtures)
        {
            foreach (var fb in b.Fixtures)
            {
                if (!fa.IsSensor && !fb.IsSensor)
                    continue;
                fa.Body.GetTransform(out AetherTransform xfA);
                fb.Body.GetTransform(out AetherTransform xfB);
                for (var ia = 0; ia < fa.Shape.ChildCount; ia++)
                    for (var ib = 0; ib < fb.Shape.ChildCount; ib++)
                        if (ShapeOverlap.Test(fa.Shape, ia, ref xfA, fb.Shape, ib, ref xfB))
                            return true;
            }
        }
        return false;
    }

    /// <summary>End of frame: colliders enabled since the last pass report the triggers they start in.</summary>
    public void OverlapFresh()
    {
        for (var i = 0; i < _fresh.Count; i++)
        {
            var c = _fresh[i];
            if (c.Owner is not { Enabled: true })
                continue;
            _probeFresh = true;
            ProbeFixtures(c);
        }
        _fresh.Clear();
    }

    private void ProbeFixtures(Collider c)
    {
        foreach (var fixture in c.Fixtures)
        {
            _probe = fixture;
            // The fixture's own proxy boxes lag behind bodies that moved without contacts: compute afresh.
            fixture.Body.GetTransform(out AetherTransform xf);
            for (var child = 0; child < fixture.Shape.ChildCount; child++)
            {
                fixture.Shape.ComputeAABB(out var box, ref xf, child);
                _system.World.QueryAABB(_overlapCallback, ref box);
            }
        }
        _probe = null!;
    }

    private bool OnOverlapCandidate(Fixture other)
    {
        var probe = _probe;
        if (other.Tag is not Collider oc || probe.Tag is not Collider pc || ReferenceEquals(other.Body, probe.Body) || ReferenceEquals(oc, pc))
            return true;
        var ownerType = probe.Body.BodyType;
        var otherType = other.Body.BodyType;
        if (!other.Body.Enabled)
            return true;
        if (!probe.IsSensor && !other.IsSensor)
            return true;
        // Aether collides every pair with a dynamic body; it never meets static with static.
        if (!_probeFresh && otherType == AetherBodyType.Dynamic)
            return true;
        if (ownerType == AetherBodyType.Static && otherType == AetherBodyType.Static)
            return true;
        if (!_system.Layers.Meets(pc.SyncedLayer, oc.SyncedLayer))
            return true;
        probe.Body.GetTransform(out AetherTransform xfA);
        other.Body.GetTransform(out AetherTransform xfB);
        for (var ia = 0; ia < probe.Shape.ChildCount; ia++)
        {
            for (var ib = 0; ib < other.Shape.ChildCount; ib++)
            {
                if (ShapeOverlap.Test(probe.Shape, ia, ref xfA, other.Shape, ib, ref xfB))
                {
                    var pair = GetOrAdd(pc, oc);
                    pair.OverlapStamp = _stamp;
                    if (!_probeFresh)
                        pair.SetProbedBy(pc, _stamp);
                    return true;
                }
            }
        }
        return true;
    }

    // ---- delivery ----

    /// <summary>
    /// Delivers what changed. After a step every pair is judged (stay included); at the end of a frame
    /// only detached pairs end and fresh ones begin, the rest wait for the next step.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void Dispatch(bool afterStep)
    {
        if (_dispatching)
            return;
        _dispatching = true;
        try
        {
            DeliverEnded();
            for (var i = 0; i < _active.Count; i++)
            {
                var pair = _active[i];
                if (pair.Detached)
                    continue;
                var touching = pair.Contacts.Count > 0 || pair.OverlapStamp == _stamp;
                if (touching)
                {
                    var trigger = pair.IsTrigger;
                    if (!pair.Reported)
                    {
                        pair.Reported = true;
                        pair.ReportedTrigger = trigger;
                        Deliver(pair, Phase.Begin, trigger);
                    }
                    else if (pair.ReportedTrigger != trigger)
                    {
                        Deliver(pair, Phase.End, pair.ReportedTrigger);
                        pair.ReportedTrigger = trigger;
                        if (!pair.Detached)
                            Deliver(pair, Phase.Begin, trigger);
                    }
                    else if (afterStep)
                    {
                        Deliver(pair, Phase.Stay, trigger);
                    }
                }
                else if (afterStep)
                {
                    if (pair.Reported)
                    {
                        pair.Reported = false;
                        Deliver(pair, Phase.End, pair.ReportedTrigger);
                    }
                    if (!pair.Detached)
                        Forget(pair);
                }
                if (_ended.Count > 0)
                    DeliverEnded();
            }
            Compact();
        }
        finally
        {
            _dispatching = false;
        }
    }

    private void Forget(ContactPair pair)
    {
        _pairs.Remove(pair.Key);
        pair.A.Pairs.Remove(pair);
        pair.B.Pairs.Remove(pair);
        pair.Detached = true;
    }

    /// <summary>Drops detached pairs (their ends are delivered by now) keeping the order of the rest.</summary>
    private void Compact()
    {
        var write = 0;
        for (var read = 0; read < _active.Count; read++)
        {
            var pair = _active[read];
            if (pair.Detached)
            {
                Recycle(pair);
                continue;
            }
            _active[write++] = pair;
        }
        if (write < _active.Count)
            _active.RemoveRange(write, _active.Count - write);
    }

    private void DeliverEnded()
    {
        for (var i = 0; i < _ended.Count; i++)
        {
            var pair = _ended[i];
            pair.Reported = false;
            Deliver(pair, Phase.End, pair.ReportedTrigger);
        }
        _ended.Clear();
    }

    private void Recycle(ContactPair pair)
    {
        pair.Reset();
        _pool.Push(pair);
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private void Deliver(ContactPair pair, Phase phase, bool trigger)
    {
        _deliveries++;
        var a = pair.A;
        var b = pair.B;
        DeliverTo(pair, a, b, phase, trigger);
        DeliverTo(pair, b, a, phase, trigger);
    }

    /// <summary>
    /// Begin goes to the enabled receivers, and reaches one enabled later in place of its first stay;
    /// stay and end go only to those told of the begin, end even when they were switched off since.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void DeliverTo(ContactPair pair, Collider self, Collider other, Phase phase, bool trigger)
    {
        var told = pair.ToldOf(self);
        if (phase == Phase.End)
        {
            if (told.Count == 0)
                return;
            if (!trigger)
                Fill(pair, self, other, phase);
            _ending.AddRange(told);
            told.Clear();
            foreach (var receiver in _ending)
                if (!receiver.IsDestroyed)
                    Call(receiver, other, Phase.End, trigger);
            _ending.Clear();
            return;
        }
        var receivers = ReceiversOf(self, trigger);
        if (receivers.Count == 0)
            return;
        if (!trigger)
            Fill(pair, self, other, phase);
        for (var i = 0; i < receivers.Count; i++)
        {
            var receiver = receivers[i];
            if (!receiver.IsEnabledInPlay)
                continue;
            if (phase == Phase.Begin || !Holds(told, receiver))
            {
                told.Add(receiver);
                Call(receiver, other, Phase.Begin, trigger);
            }
            else if (trigger ? receiver.Hooks.TriggerStay : receiver.Hooks.ContactStay)
            {
                // Most receivers only hear begin and end: their empty stay is not called every step.
                Call(receiver, other, Phase.Stay, trigger);
            }
        }
    }

    // By reference: the list's own search compares through a virtual Equals per entry.
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static bool Holds(List<Behaviour> list, Behaviour b)
    {
        for (var i = 0; i < list.Count; i++)
            if (ReferenceEquals(list[i], b))
                return true;
        return false;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private void Call(Behaviour receiver, Collider other, Phase phase, bool trigger)
    {
        if (_system.CountBytes)
        {
            CallCounted(receiver, other, phase, trigger);
            return;
        }
        if (!_system.TimeHooks)
        {
            CallHook(receiver, other, phase, trigger);
            return;
        }
        var start = System.Diagnostics.Stopwatch.GetTimestamp();
        CallHook(receiver, other, phase, trigger);
        _system.HookTicks += System.Diagnostics.Stopwatch.GetTimestamp() - start;
    }

    private void CallCounted(Behaviour receiver, Collider other, Phase phase, bool trigger)
    {
        var depth = _system.SuspendCount();
        var bytes = GC.GetAllocatedBytesForCurrentThread();
        CallHook(receiver, other, phase, trigger);
        _system.HookBytes += GC.GetAllocatedBytesForCurrentThread() - bytes;
        _system.ResumeCount(depth);
    }

    private void CallHook(Behaviour receiver, Collider other, Phase phase, bool trigger)
    {
        try
        {
            switch (trigger, phase)
            {
                case (true, Phase.Begin): receiver.OnTriggerBegin(other); break;
                case (true, Phase.Stay): receiver.OnTriggerStay(other); break;
                case (true, Phase.End): receiver.OnTriggerEnd(other); break;
                case (false, Phase.Begin): receiver.OnContactBegin(_collision); break;
                case (false, Phase.Stay): receiver.OnContactStay(_collision); break;
                default: receiver.OnContactEnd(_collision); break;
            }
        }
        catch (Exception e)
        {
            HookFault.Report(e, $"{receiver.GetType().Name} contact hook", receiver);
        }
    }

    /// <summary>
    /// The enabled behaviours with hooks of the kind, on the collider's object and its body's object,
    /// gathered again only after some behaviour was enabled or disabled. A hook that changes them
    /// takes effect from the next delivery.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private List<Behaviour> ReceiversOf(Collider c, bool trigger)
    {
        var version = _system.EnabledVersion;
        if (c.ReceiversVersion != version)
        {
            c.ReceiversVersion = version;
            c.ContactReceivers.Clear();
            c.TriggerReceivers.Clear();
            Gather(c, c.SceneObject);
            if (c.OwnerBody is { } body && !ReferenceEquals(body.SceneObject, c.SceneObject))
                Gather(c, body.SceneObject);
        }
        return trigger ? c.TriggerReceivers : c.ContactReceivers;
    }

    private static void Gather(Collider c, SceneObject o)
    {
        if (o.IsDestroyed)
            return;
        foreach (var component in o.Components)
        {
            if (component is not Behaviour { IsEnabledInPlay: true } b)
                continue;
            if (b.Hooks.Contact)
                c.ContactReceivers.Add(b);
            if (b.Hooks.Trigger)
                c.TriggerReceivers.Add(b);
        }
    }

    private void Fill(ContactPair pair, Collider self, Collider other, Phase phase)
    {
        _collision.Collider = other;
        _collision.OtherCollider = self;
        if (phase == Phase.End)
        {
            ForgetPoints();
            _collision.ContactList.Clear();
            _filledStamp = -1;
            return;
        }
        // Worked out when a hook first reads them (most stays read nothing), or before anything changes.
        _pointsPair = pair;
        _pointsForA = ReferenceEquals(self, pair.A);
        _collision.PointsDue = true;
    }

    private void ForgetPoints()
    {
        _pointsPair = null;
        _collision.PointsDue = false;
    }

    /// <summary>
    /// Works out the points of the delivery being made, as they stand now. Called before any physics
    /// change (bodies placed, shapes built, contacts ended), so a hook reads what the step left.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void SettlePoints()
    {
        if (_pointsPair is not { } pair)
            return;
        var forA = _pointsForA;
        var self = forA ? pair.A : pair.B;
        var other = forA ? pair.B : pair.A;
        ForgetPoints();
        var list = _collision.ContactList;
        // The second side of a delivery sees the first side's points with the normals turned round
        // (snapped again, so an axis normal has the zero a fresh one would have).
        if (_filledStamp == _deliveries && _filledForA != forA)
        {
            _filledForA = forA;
            for (var i = 0; i < list.Count; i++)
                list[i] = new ContactPoint(list[i].Point, Snap(-list[i].Normal), other, self);
            return;
        }
        _filledStamp = _deliveries;
        _filledForA = forA;
        list.Clear();
        foreach (var contact in pair.Contacts)
        {
            if (!contact.IsTouching)
                continue;
            contact.GetWorldManifold(out var normal, out var points);
            // Aether's normal points from fixture A to fixture B.
            var n = new NVector2(normal.X, normal.Y);
            if (ReferenceEquals(contact.FixtureA.Tag, self))
                n = -n;
            n = Snap(n);
            var count = contact.Manifold.PointCount;
            for (var k = 0; k < count; k++)
                list.Add(new ContactPoint(new NVector2(points[k].X, points[k].Y), n, other, self));
        }
    }

    /// <summary>Normals within a hair of an axis are put exactly on it, so faces that meet square compare exactly.</summary>
    internal static NVector2 Snap(NVector2 n)
    {
        const float Hair = 1e-5f;
        if (MathF.Abs(n.X) < Hair)
            return new NVector2(0f, n.Y < 0f ? -1f : 1f);
        if (MathF.Abs(n.Y) < Hair)
            return new NVector2(n.X < 0f ? -1f : 1f, 0f);
        return n;
    }
}
