using System.Runtime.CompilerServices;

namespace Korvane.Engine;

/// <summary>
/// A named object in a scene (or a detached template) with a transform, components and children.
/// </summary>
public sealed class SceneObject
{
    private readonly List<Component> _components;
    private bool _activeSelf = true;
    private int _layer;

    /// <summary>Creates an object as a root of the current runtime's active scene, or detached when none runs.</summary>
    public SceneObject(string name = "SceneObject") : this(name, Runtime.Current?.Scenes.ActiveScene)
    {
    }

    private SceneObject(string name, Scene? scene, int components = 4)
    {
        _components = new List<Component>(components);
        Name = name;
        Transform = new Transform();
        Transform.Attach(this);
        _components.Add(Transform);
        if (scene is not null)
        {
            Scene = scene;
            scene.AddRoot(this);
        }
    }

    /// <summary>An object outside every scene: a template. Nothing runs on it.</summary>
    public static SceneObject CreateDetached(string name) => new(name, null);

    /// <summary>
    /// A detached object with room for <paramref name="components"/> components, its transform included: a
    /// copy's list starts at the size adding them one by one would have grown it to, without the steps.
    /// </summary>
    internal static SceneObject CreateDetached(string name, int components) =>
        new(name, null, components <= 4 ? 4 : (int)System.Numerics.BitOperations.RoundUpToPowerOf2((uint)components));

    public string Name { get; set; }
    public string Tag { get; set; } = "Untagged";

    public int Layer
    {
        get => _layer;
        set
        {
            if (value is < 0 or > 31)
                throw new ArgumentOutOfRangeException(nameof(value), value, "layers are 0..31");
            _layer = value;
        }
    }

    public Transform Transform { get; }
    public Scene? Scene { get; private set; }
    public Runtime? Runtime => Scene?.Runtime;
    public bool IsDestroyed { get; internal set; }
    // How its queued destroys end it (see Runtime.DestroyForReuse).
    internal QueuedEnd QueuedEnd { get; set; }

    /// <summary>Where a copy of this object came from (its template), when it was instantiated.</summary>
    public SceneObject? Origin { get; internal set; }

    public ListView<Component> Components => new(_components);
    public bool ActiveSelf => _activeSelf;
    // A loop, not a recursion: routines, the layout pass and enabling read it on deep trees every frame.
    public bool ActiveInHierarchy
    {
        // Every frame, from the layout, routines and hooks: optimized at its first call, not at the
        // runtime's tier-up, which waits while new code keeps running.
        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
        get
        {
            var o = this;
            while (o._activeSelf)
            {
                var parent = o.Transform.Parent;
                if (parent is null)
                    return true;
                o = parent.SceneObject;
            }
            return false;
        }
    }
    public bool IsInPlay => Scene is not null && !IsDestroyed;

    internal int RootIndex => Scene?.IndexOfRoot(this) ?? 0;
    internal void SetRootIndex(int index) => Scene?.MoveRoot(this, index);

    public void SetActive(bool value)
    {
        if (_activeSelf == value)
            return;
        var was = IsInPlay && ActiveInHierarchy;
        _activeSelf = value;
        Transform.Rect?.LayoutChanged();
        var now = IsInPlay && ActiveInHierarchy;
        if (was != now)
            Runtime!.Lifecycle.HierarchyActiveChanged(this, now);
    }

    public bool CompareTag(string tag) => Tag == tag;

    // ---- components ----

    public T AddComponent<T>() where T : Component, new() => (T)AddComponent(new T());

    public Component AddComponent(Type type)
    {
        if (!typeof(Component).IsAssignableFrom(type) || type.IsAbstract || type == typeof(Transform))
            throw new ArgumentException($"{type.Name} is not a component type that can be added", nameof(type));
        return AddComponent((Component)Activator.CreateInstance(type)!);
    }

    /// <summary>
    /// Adds a component made ahead, on no object yet, as <see cref="AddComponent{T}()"/> adds a new one:
    /// what a hook adds at a first showing can be made with its owner, out of that frame.
    /// </summary>
    public T AddComponent<T>(T component) where T : Component
    {
        if (component.IsAttached)
            throw new ArgumentException($"{component.GetType().Name} is on an object already", nameof(component));
        return (T)AddComponent((Component)component);
    }

    internal Component AddComponent(Component component)
    {
        component.Attach(this);
        _components.Add(component);
        if (component is RectTransform rect)
            Transform.Rect ??= rect;
        Transform.Rect?.LayoutChanged();
        if (IsInPlay && ActiveInHierarchy)
            Runtime!.Lifecycle.ComponentAdded(component);
        return component;
    }

    internal void RemoveComponentInternal(Component component) => _components.Remove(component);

    /// <summary>Puts a new component at <paramref name="index"/> of an object out of play (its hooks come with its activation).</summary>
    internal void InsertComponentInternal(int index, Component component)
    {
        if (IsInPlay && ActiveInHierarchy)
            throw new InvalidOperationException($"'{Name}' is in play: a component goes in at its place only while it is off");
        component.Attach(this);
        _components.Insert(index, component);
    }

    public T? GetComponent<T>() where T : class
    {
        foreach (var c in _components)
            if (!c.IsDestroyed && c is T t)
                return t;
        return null;
    }

    public Component? GetComponent(Type type)
    {
        foreach (var c in _components)
            if (!c.IsDestroyed && type.IsInstanceOfType(c))
                return c;
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component is not null;
    }

    public T[] GetComponents<T>() where T : class
    {
        var list = new List<T>();
        GetComponents(list);
        return [.. list];
    }

    public void GetComponents<T>(List<T> results) where T : class
    {
        foreach (var c in _components)
            if (!c.IsDestroyed && c is T t)
                results.Add(t);
    }

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy)
            return null;
        if (GetComponent<T>() is { } own)
            return own;
        foreach (var child in Transform.Children)
        {
            if (!includeInactive && !child.SceneObject.ActiveSelf)
                continue;
            if (child.SceneObject.GetComponentInChildren<T>(includeInactive) is { } found)
                return found;
        }
        return null;
    }

    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        GetComponentsInChildren(list, includeInactive);
        return [.. list];
    }

    /// <summary>Depth-first, this object first; inactive branches only when asked.</summary>
    public void GetComponentsInChildren<T>(List<T> results, bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy)
            return;
        Collect(this, results, includeInactive);

        static void Collect(SceneObject o, List<T> results, bool includeInactive)
        {
            o.GetComponents(results);
            foreach (var child in o.Transform.Children)
                if (includeInactive || child.SceneObject.ActiveSelf)
                    Collect(child.SceneObject, results, includeInactive);
        }
    }

    public T? GetComponentInParent<T>() where T : class
    {
        for (var t = Transform; t is not null; t = t.Parent)
            if (t.SceneObject.GetComponent<T>() is { } found)
                return found;
        return null;
    }

    // ---- hierarchy ----

    internal void DetachFromParentOrScene()
    {
        Transform.Rect?.LayoutChanged();
        if (Transform.Parent is { } parent)
            parent.RemoveChildInternal(Transform);
        else
            Scene?.RemoveRoot(this);
    }

    internal void AdoptSceneOf(SceneObject parent) => SetSceneRecursive(parent.Scene);

    internal void AttachAsRootOfCurrentScene()
    {
        var scene = Scene ?? Runtime.Current?.Scenes.ActiveScene;
        Scene = scene;
        scene?.AddRoot(this);
    }

    internal void SetSceneRecursive(Scene? scene)
    {
        Scene = scene;
        foreach (var child in Transform.Children)
            child.SceneObject.SetSceneRecursive(scene);
    }

    internal void MoveToScene(Scene scene)
    {
        if (Transform.Parent is not null)
            throw new InvalidOperationException($"'{Name}' is not a root object");
        Scene?.RemoveRoot(this);
        SetSceneRecursive(scene);
        scene.AddRoot(this);
    }

    internal bool HierarchyWasActive;

    internal void OnHierarchyChanged()
    {
        var now = IsInPlay && ActiveInHierarchy;
        if (now != HierarchyWasActive && Runtime is { } runtime)
            runtime.Lifecycle.HierarchyActiveChanged(this, now);
    }

    /// <summary>Path of names from the root ("Level/Block03/Island1").</summary>
    public string Path => Transform.Parent is null ? Name : $"{Transform.Parent.SceneObject.Path}/{Name}";

    public override string ToString() => Name;

    // ---- static conveniences over the current runtime ----

    public static SceneObject Instantiate(SceneObject original, Transform? parent = null) =>
        Current.Instantiate(original, parent);

    public static SceneObject Instantiate(SceneObject original, System.Numerics.Vector3 position, System.Numerics.Quaternion rotation, Transform? parent = null) =>
        Current.Instantiate(original, position, rotation, parent);

    public static T Instantiate<T>(T original, Transform? parent = null) where T : Component => Current.Instantiate(original, parent);

    /// <summary>Calls the method of that name with no argument on each of this object's components, now.</summary>
    public bool SendMessage(string method) => Messages.Send(this, method);

    public static void Destroy(SceneObject? target, float delay = 0f) => Runtime.Current?.Destroy(target, delay);

    public static void Destroy(Component? target, float delay = 0f) => Runtime.Current?.Destroy(target, delay);

    public static void DontDestroyOnLoad(SceneObject target) => Current.Scenes.KeepAcrossLoads(target);

    public static SceneObject? Find(string name) => Current.Scenes.FindObject(name);

    private static Runtime Current => Runtime.Current ?? throw new InvalidOperationException("no runtime is running");
}

internal enum QueuedEnd : byte
{
    None,
    Reuse,
    Renew,
    Destroy,
}
