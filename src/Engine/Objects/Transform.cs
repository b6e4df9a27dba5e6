using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Korvane.Engine;

/// <summary>Placement of a scene object: local position, rotation and scale under a parent.</summary>
public sealed class Transform : Component
{
    private readonly List<Transform> _children = [];
    private Vector3 _localPosition;
    private Quaternion _localRotation = Quaternion.Identity;
    private Vector3 _localScale = Vector3.One;

    public Transform? Parent { get; private set; }

    /// <summary>The interface rectangle on this object, if any: told of every change of this transform.</summary>
    internal RectTransform? Rect
    {
        get => _rect;
        set
        {
            _rect = value;
            _state = (byte)((_state & (Stale | CleanBelow)) | (value is null ? 0 : Watched));
        }
    }

    private RectTransform? _rect;
    public ListView<Transform> Children => new(_children);
    public int ChildCount => _children.Count;

    /// <summary>Room for <paramref name="count"/> children in all: a parent that many come to (a pool's) then grows nothing.</summary>
    public void ReserveChildren(int count) => _children.EnsureCapacity(count);

    /// <summary>Moves on after every change of this transform or any ancestor, or of a parent (read lazily); never comes back to an earlier value.</summary>
    public int Version
    {
        get
        {
            Refresh();
            return _worldVersion;
        }
    }

    private int _version;

    /// <summary>Bumped on every change of this transform's own local values or parent.</summary>
    internal int LocalVersion => _version;

    // World placement, kept until this transform or an ancestor changes. A dirty transform's
    // descendants are all dirty too, so marking stops at the first one already marked.
    // Stale: the world placement must be made again. Watched: a rectangle wants to hear of changes.
    // CleanBelow: a child was made clean since this was last marked; without it every child is still
    // stale and marking need not visit them (a body's pose written back each step under parts nobody read).
    // One compare on the path of every change: the common case is a stale transform nobody watches.
    private byte _state = Stale;
    private const byte Stale = 1;
    private const byte Watched = 2;
    private const byte CleanBelow = 4;
    private Matrix4x4 _world;
    private Quaternion _worldRotation;
    private Vector3 _lossyScale;
    private int _worldVersion;

    // Any transform change on this thread: lets physics queries skip pushing transforms when none moved.
    [ThreadStatic] private static int t_changes;

    internal static int Changes => t_changes;

    /// <summary>Counts a change on this thread for transforms changed on another (a scene built on a worker).</summary>
    internal static void NoteChange() => t_changes++;

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void Bump()
    {
        _version++;
        t_changes++;
        // Most moves land on a transform already dirty this frame: no call for those.
        if (_state != Stale)
            Changed();
    }

    // Out of line, so the common path of a bump stays a few instructions with no frame of its own.
    [MethodImpl(MethodImplOptions.NoInlining)]
    private void Changed()
    {
        if ((_state & Stale) == 0)
            MarkDirty();
        _rect?.TransformMoved();
    }

    // Runs every frame: optimized at its first call, not at the runtime's tier-up, which waits while new code
    // keeps running (most of a 36,000-frame game).
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void MarkDirty()
    {
        if ((_state & Stale) != 0)
            return;
        var below = (_state & CleanBelow) != 0;
        _state = (byte)((_state | Stale) & ~CleanBelow);
        if (below)
            foreach (var child in _children)
                child.MarkDirty();
    }

    // After a change of parent the old cache says nothing: the whole subtree is marked, whatever it held.
    private void MarkSubtreeDirty()
    {
        _state = (byte)((_state | Stale) & ~CleanBelow);
        foreach (var child in _children)
            child.MarkSubtreeDirty();
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void Refresh()
    {
        if ((_state & Stale) == 0)
            return;
        if (Parent is null)
        {
            _world = LocalMatrix;
            _worldRotation = _localRotation;
            _lossyScale = _localScale;
        }
        else
        {
            var parent = Parent;
            parent.Refresh();
            _world = LocalMatrix * parent._world;
            _worldRotation = parent._worldRotation * _localRotation;
            _lossyScale = _localScale * parent._lossyScale;
            parent._state |= CleanBelow;
        }
        // Stale only after a change of this transform, an ancestor or the parent: a count of the
        // placements made can't come back to a value it had, as a sum of versions can.
        _worldVersion++;
        _state &= unchecked((byte)~Stale);
    }

    public Vector3 LocalPosition
    {
        get => _localPosition;
        set { _localPosition = value; Bump(); }
    }

    public Quaternion LocalRotation
    {
        get => _localRotation;
        set { _localRotation = Quaternion.Normalize(value); Bump(); }
    }

    public Vector3 LocalScale
    {
        get => _localScale;
        set { _localScale = value; Bump(); }
    }

    /// <summary>Rotation about z in degrees (local).</summary>
    public float LocalAngle
    {
        get => AngleOf(_localRotation);
        set => LocalRotation = FromAngle(value);
    }

    /// <summary>
    /// Scale, then rotation, then translation, composed in place. Each entry gets a + 0 as the full
    /// product's zero terms give it, so a negative zero comes out positive exactly as there.
    /// </summary>
    public Matrix4x4 LocalMatrix
    {
        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
        get
        {
            var m = Matrix4x4.CreateFromQuaternion(_localRotation);
            var s = _localScale;
            var p = _localPosition;
            m.M11 = m.M11 * s.X + 0f; m.M12 = m.M12 * s.X + 0f; m.M13 = m.M13 * s.X + 0f;
            m.M21 = m.M21 * s.Y + 0f; m.M22 = m.M22 * s.Y + 0f; m.M23 = m.M23 * s.Y + 0f;
            m.M31 = m.M31 * s.Z + 0f; m.M32 = m.M32 * s.Z + 0f; m.M33 = m.M33 * s.Z + 0f;
            m.M41 = p.X + 0f; m.M42 = p.Y + 0f; m.M43 = p.Z + 0f;
            return m;
        }
    }

    public Matrix4x4 LocalToWorld
    {
        get
        {
            Refresh();
            return _world;
        }
    }

    public Matrix4x4 WorldToLocal
    {
        get
        {
            Refresh();
            return (t_inverses ??= new InverseCache()).Of(in _world);
        }
    }

    // Objects placed in world terms every frame (clouds, scenery, bodies' poses) mostly sit under a
    // few still parents: their inverses, kept by the matrix bit for bit, are not made again.
    [ThreadStatic] private static InverseCache? t_inverses;

    internal sealed class InverseCache
    {
        private const int Size = 4;
        private readonly Matrix4x4[] _of = new Matrix4x4[Size];
        private readonly Matrix4x4[] _inverse = new Matrix4x4[Size];
        private int _count;
        private int _next;

        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
        public Matrix4x4 Of(in Matrix4x4 world)
        {
            var bits = MemoryMarshal.AsBytes(new ReadOnlySpan<Matrix4x4>(in world));
            for (var i = 0; i < _count; i++)
                if (bits.SequenceEqual(MemoryMarshal.AsBytes(new ReadOnlySpan<Matrix4x4>(in _of[i]))))
                    return _inverse[i];
            var inverse = Matrix4x4.Invert(world, out var inv) ? inv : Matrix4x4.Identity;
            _of[_next] = world;
            _inverse[_next] = inverse;
            _next = (_next + 1) % Size;
            _count = Math.Min(_count + 1, Size);
            return inverse;
        }
    }

    public Vector3 Position
    {
        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
        get => Parent is null ? _localPosition : Vector3.Transform(_localPosition, Parent.LocalToWorld);
        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
        set => LocalPosition = Parent is null ? value : Vector3.Transform(value, Parent.WorldToLocal);
    }

    public Vector2 Position2D
    {
        get
        {
            var p = Position;
            return new Vector2(p.X, p.Y);
        }
    }

    public Quaternion Rotation
    {
        get
        {
            Refresh();
            return _worldRotation;
        }
        set => LocalRotation = Parent is null ? value : Quaternion.Inverse(Parent.Rotation) * value;
    }

    /// <summary>World rotation about z in degrees.</summary>
    public float Angle
    {
        get => AngleOf(Rotation);
        set => Rotation = FromAngle(value);
    }

    public Vector3 LossyScale
    {
        get
        {
            Refresh();
            return _lossyScale;
        }
    }

    public Vector3 Right => Vector3.Transform(Vector3.UnitX, Rotation);
    public Vector3 Up => Vector3.Transform(Vector3.UnitY, Rotation);

    public Transform Root => Parent is null ? this : Parent.Root;

    public int SiblingIndex
    {
        get => Parent?._children.IndexOf(this) ?? SceneObject.RootIndex;
        set
        {
            if (Parent is null)
            {
                SceneObject.SetRootIndex(value);
                return;
            }
            var list = Parent._children;
            list.Remove(this);
            list.Insert(Math.Clamp(value, 0, list.Count), this);
            Rect?.LayoutChanged();
        }
    }

    public void SetAsFirstSibling() => SiblingIndex = 0;
    public void SetAsLastSibling() => SiblingIndex = int.MaxValue;

    public Transform GetChild(int index) => _children[index];

    public Vector3 TransformPoint(Vector3 local) => Vector3.Transform(local, LocalToWorld);
    public Vector3 InverseTransformPoint(Vector3 world) => Vector3.Transform(world, WorldToLocal);

    public void Translate(Vector3 delta) => LocalPosition += delta;

    /// <summary>
    /// A body's pose written back: world x and y (z kept) and, when <paramref name="rotate"/>, the
    /// world angle, as setting <see cref="Position"/> and <see cref="Angle"/> would, through the
    /// parent's <see cref="WorldToLocal"/> that the caller kept (unused at the root).
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    internal void SetWorldPose2D(float x, float y, bool rotate, float degrees, in Matrix4x4 parentWorldToLocal)
    {
        var parent = Parent;
        if (parent is null)
        {
            _localPosition = new Vector3(x, y, _localPosition.Z);
            if (rotate)
                _localRotation = Quaternion.Normalize(FromAngle(degrees));
        }
        else
        {
            var z = Vector3.Transform(_localPosition, parent.LocalToWorld).Z;
            _localPosition = Vector3.Transform(new Vector3(x, y, z), parentWorldToLocal);
            if (rotate)
                _localRotation = Quaternion.Normalize(Quaternion.Inverse(parent.Rotation) * FromAngle(degrees));
        }
        Bump();
        Rect?.TransformMoved();
    }

    public void SetPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        Position = position;
        Rotation = rotation;
    }

    /// <summary>A child by path of names ("Body/Mouth"), or null.</summary>
    public Transform? Find(string path)
    {
        var current = this;
        // Walked part by part in place: animators find their targets on every enable.
        var rest = path.AsSpan();
        while (true)
        {
            var slash = rest.IndexOf('/');
            var part = slash < 0 ? rest : rest[..slash];
            Transform? next = null;
            foreach (var child in current._children)
            {
                if (part.SequenceEqual(child.SceneObject.Name))
                {
                    next = child;
                    break;
                }
            }
            if (next is null)
                return null;
            current = next;
            if (slash < 0)
                return current;
            rest = rest[(slash + 1)..];
        }
    }

    public bool IsChildOf(Transform other)
    {
        for (var t = this; t is not null; t = t.Parent)
            if (t == other)
                return true;
        return false;
    }

    /// <summary>Re-parents, keeping the world placement when <paramref name="worldPositionStays"/> is set.</summary>
    public void SetParent(Transform? parent, bool worldPositionStays = true)
    {
        if (parent == Parent)
            return;
        if (parent is not null && parent.IsChildOf(this))
            throw new InvalidOperationException($"Can't parent '{SceneObject.Name}' under its own descendant '{parent.SceneObject.Name}'");
        SceneObject.HierarchyWasActive = SceneObject.IsInPlay && SceneObject.ActiveInHierarchy;
        var worldPosition = Position;
        var worldRotation = Rotation;
        var worldScale = LossyScale;

        SceneObject.DetachFromParentOrScene();
        Parent = parent;
        MarkSubtreeDirty();
        if (parent is not null)
        {
            parent._children.Add(this);
            SceneObject.AdoptSceneOf(parent.SceneObject);
        }
        else
        {
            SceneObject.AttachAsRootOfCurrentScene();
        }

        if (worldPositionStays)
        {
            Position = worldPosition;
            Rotation = worldRotation;
            var parentScale = parent?.LossyScale ?? Vector3.One;
            LocalScale = new Vector3(Div(worldScale.X, parentScale.X), Div(worldScale.Y, parentScale.Y), Div(worldScale.Z, parentScale.Z));
        }
        Bump();
        // Kept interface sizes hang on the parent chain.
        if (Rect is { } rect)
        {
            RectTransform.GeometryChanged();
            rect.LayoutChanged();
        }
        SceneObject.OnHierarchyChanged();
        // Colliders below may now belong to another body (or none).
        if (SceneObject.IsInPlay && SceneObject.ActiveInHierarchy)
            SceneObject.Runtime?.GetSystem<PhysicsSystem>()?.Reparented(this);
    }

    internal void RemoveChildInternal(Transform child) => _children.Remove(child);

    // Out of its parent's children, kept out of any scene: it comes back as a root wherever it is placed again.
    internal void DropParentInternal()
    {
        if (Parent is null)
            return;
        Parent = null;
        MarkSubtreeDirty();
    }

    internal void AddChildInternal(Transform child)
    {
        child.Parent = this;
        _children.Add(child);
        child.MarkSubtreeDirty();
        child.Rect?.LayoutChanged();
    }

    internal void CopyLocalFrom(Transform other)
    {
        _localPosition = other._localPosition;
        _localRotation = other._localRotation;
        _localScale = other._localScale;
        Bump();
    }

    public static float AngleOf(Quaternion q) =>
        MathF.Atan2(2f * (q.W * q.Z + q.X * q.Y), 1f - 2f * (q.Y * q.Y + q.Z * q.Z)) * (180f / MathF.PI);

    public static Quaternion FromAngle(float degrees) => Quaternion.CreateFromAxisAngle(Vector3.UnitZ, degrees * (MathF.PI / 180f));

    private static float Div(float a, float b) => b == 0 ? a : a / b;
}
