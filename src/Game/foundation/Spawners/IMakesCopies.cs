using Korvane.Engine;

/// <summary>
/// A part whose play copies templates of its own (a blast, a bonus it attaches to the hero): one copy of
/// each can be made ahead with the entities it belongs to, so its first use in play takes it.
/// </summary>
public interface IMakesCopies
{
    /// <summary>Adds each template its play copies, once.</summary>
    void AddCopied(List<SceneObject> into);
}
