using Korvane.Engine;
using Korvane.Player.Weapons;

namespace Assets.Scripts.Extentions;

public static partial class ExtentionMethods
{
    private static readonly List<Projectile> ProjectilesBuffer = [];
    private static readonly List<Entity> EntitiesBuffer = [];

    /// <summary>
    /// Destroys a level piece after handing every pooled object inside it back to its pool, so the
    /// pools never hold dead entries.
    /// </summary>
    public static void SafeDestroy(this SceneObject sceneObject)
    {
        sceneObject.ReleasePooled();
        SceneObject.Destroy(sceneObject);
    }

    /// <summary>Switches a level piece off and hands every pooled object inside it back to its pool.</summary>
    public static void ReleasePooled(this SceneObject sceneObject)
    {
        sceneObject.SetActive(false);
        ProjectilesBuffer.Clear();
        sceneObject.GetComponentsInChildren(ProjectilesBuffer, includeInactive: true);
        foreach (var projectile in ProjectilesBuffer)
            ProjectilesPool.ReleaseInstance(projectile);
        ProjectilesBuffer.Clear();

        EntitiesBuffer.Clear();
        sceneObject.GetComponentsInChildren(EntitiesBuffer, includeInactive: true);
        foreach (var entity in EntitiesBuffer)
            entity.TryDespawn(true);
        EntitiesBuffer.Clear();
    }

    /// <summary>The same after some seconds of game time; cannot be cancelled.</summary>
    public static void SafeDestroy(this SceneObject sceneObject, float destroyDelay)
    {
        if (destroyDelay <= 0f)
        {
            sceneObject.SafeDestroy();
            return;
        }
        DelayedCalls.Instance.AfterSeconds(destroyDelay, () => sceneObject.SafeDestroy());
    }
}
