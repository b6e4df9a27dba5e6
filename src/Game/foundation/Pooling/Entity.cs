using Korvane.Engine;
using Korvane.Player.Weapons;

/// <summary>Base of every gameplay object that lives in the entity pool.</summary>
public class Entity : Behaviour, IPoolableObject
{
    private static readonly List<Projectile> ProjectilesBuffer = [];
    private Transform? _cachedTransform;

    Component IPoolableObject.SceneComponent => SceneComponent;
    IPoolableObject IPoolableObject.CreateInstance() => CreateInstance();
    void IPoolableObject.ResetObject() => ResetObject();

    public virtual Component SceneComponent => this;

    public virtual IPoolableObject CreateInstance() => SceneObject.Instantiate(this);

    public virtual Transform CachedTransform => _cachedTransform ??= Transform;

    protected override void OnCreated()
    {
    }

    /// <summary>Hands back stuck projectiles; found only while the entity is still active.</summary>
    public virtual void ResetObject()
    {
        ProjectilesBuffer.Clear();
        SceneObject.GetComponentsInChildren(ProjectilesBuffer);
        foreach (var projectile in ProjectilesBuffer)
            ProjectilesPool.ReleaseInstance(projectile);
        ProjectilesBuffer.Clear();
    }

    /// <summary>Out of every camera's view for its delay (the visible-entity despawner): back to the entity pool.</summary>
    public virtual void DespawnOutOfView() => EntitiesPool.ReleaseInstance(this, suppressError: false);

    /// <summary>Back to the entity pool; subclasses may decline (a monster still in view stays).</summary>
    public virtual void TryDespawn(bool suppressError = false) => EntitiesPool.ReleaseInstance(this, suppressError);
}
