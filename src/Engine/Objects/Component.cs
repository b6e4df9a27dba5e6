using System.Runtime.CompilerServices;

namespace Korvane.Engine;

/// <summary>
/// Base of everything on a scene object. Lifecycle, in order:
/// created (once, when the object first becomes active in play) -> enabled -> first frame (next frame
/// hooks) -> frame / late frame / physics step ... -> disabled (deactivation, and before destruction)
/// -> destroyed (deferred to the end of the frame).
/// </summary>
public abstract class Component
{
    private SceneObject? _sceneObject;

    // The throw stays out of line so this getter, read everywhere every frame, is always inlined.
    public SceneObject SceneObject => _sceneObject ?? NotOnSceneObject();
    public Transform Transform => SceneObject.Transform;
    public string Name => SceneObject.Name;
    public string Tag => SceneObject.Tag;
    public int Layer => SceneObject.Layer;
    public Runtime? Runtime => _sceneObject?.Runtime;

    internal bool Created { get; set; }
    // Renewed and not yet back in play: its renewed hook runs where a creation would.
    internal bool Renewing { get; set; }

    /// <summary>True once the created hook has run.</summary>
    public bool IsCreated => Created;
    public bool IsDestroyed { get; internal set; }
    internal bool DestroyQueued { get; set; }

    internal void Attach(SceneObject owner) => _sceneObject = owner;

    internal bool IsAttached => _sceneObject is not null;

    /// <summary>
    /// How many components this one's created hook adds to its object: a copy's list of components gets
    /// room for them, so a copy made ahead grows none when it comes into play.
    /// </summary>
    protected virtual int ComponentsAddedWhenCreated => 0;

    internal int AddedWhenCreated => ComponentsAddedWhenCreated;

    /// <summary>Sets a field that can move or size interface rectangles; a change marks the layout.</summary>
    private protected void SetLayoutInput<T>(ref T field, T value, bool contentSize)
    {
        if (EqualityComparer<T>.Default.Equals(field, value))
            return;
        field = value;
        if (_sceneObject?.Transform.Rect is not { } rect)
            return;
        if (contentSize)
            rect.ContentSizeChanged();
        else
            rect.LayoutChanged();
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    private SceneObject NotOnSceneObject() => throw new InvalidOperationException($"{GetType().Name} is not on a scene object");

    public bool CompareTag(string tag) => SceneObject.Tag == tag;

    public T? GetComponent<T>() where T : class => SceneObject.GetComponent<T>();
    public bool TryGetComponent<T>(out T component) where T : class => SceneObject.TryGetComponent(out component);
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => SceneObject.GetComponentInChildren<T>(includeInactive);
    public T? GetComponentInParent<T>() where T : class => SceneObject.GetComponentInParent<T>();
    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class => SceneObject.GetComponentsInChildren<T>(includeInactive);

    /// <summary>Runs once, when the object first becomes active in play.</summary>
    protected internal virtual void OnCreated() { }

    /// <summary>
    /// Runs on a copy made ahead, or an object prepared ahead, before it is ever in play: makes the
    /// storage its first enable would make, and changes nothing play can see (no hook has run yet).
    /// </summary>
    protected internal virtual void OnMadeAhead() { }

    /// <summary>
    /// Runs in place of <see cref="OnCreated"/> when a renewed object comes back into play, at the turn a new
    /// one's creation would take: what the creation joined (events) is joined again, after what joined since.
    /// </summary>
    protected internal virtual void OnRenewed() { }

    /// <summary>Runs when a created component is destroyed (after disabled).</summary>
    protected internal virtual void OnDestroyed() { }

    /// <summary>Runs on every component when the application pauses or resumes.</summary>
    protected internal virtual void OnAppPaused(bool paused) { }

    protected internal virtual void OnAppQuitting() { }

    public override string ToString() => _sceneObject is null ? GetType().Name : $"{_sceneObject.Name} ({GetType().Name})";
}
