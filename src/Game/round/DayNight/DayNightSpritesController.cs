using Korvane.Engine;

namespace Korvane.Enviroment;

/// <summary>
/// Puts everything drawn below its object under the day/night tint while it is enabled. Objects
/// tagged "IgnoreDayCycle", and whatever a nested controller below it already covers, are left out.
/// </summary>
public class DayNightSpritesController : Behaviour
{
    public const string IgnoreDayCycleTag = "IgnoreDayCycle";

    private SpriteRenderer[] _sprites = [];
    private ParticleSystem[] _particleSystems = [];
    private TrailRenderer[] _trailRenderers = [];

    protected override void OnEnabled()
    {
        _sprites = Collect<SpriteRenderer>();
        _particleSystems = Collect<ParticleSystem>();
        _trailRenderers = Collect<TrailRenderer>();
        DayNightController.AddTintableSpriteRenderers(_sprites);
        DayNightController.AddTintableParticleSystems(_particleSystems);
        DayNightController.AddTrailRenderers(_trailRenderers);
    }

    protected override void OnDisabled()
    {
        DayNightController.RemoveTintableSpriteRenderers(_sprites);
        DayNightController.RemoveTintableParticleSystems(_particleSystems);
        DayNightController.RemoveTrailRenderers(_trailRenderers);
    }

    /// <summary>Collects again after the object's look changed; a kind with none found keeps its old list.</summary>
    public void SeekNewChilds()
    {
        var sprites = Collect<SpriteRenderer>();
        if (sprites.Length > 0)
        {
            DayNightController.RemoveTintableSpriteRenderers(_sprites);
            DayNightController.AddTintableSpriteRenderers(sprites);
            _sprites = sprites;
        }
        var systems = Collect<ParticleSystem>();
        if (systems.Length > 0)
        {
            DayNightController.RemoveTintableParticleSystems(_particleSystems);
            DayNightController.AddTintableParticleSystems(systems);
            _particleSystems = systems;
        }
        var trails = Collect<TrailRenderer>();
        if (trails.Length > 0)
        {
            DayNightController.RemoveTrailRenderers(_trailRenderers);
            DayNightController.AddTrailRenderers(trails);
            _trailRenderers = trails;
        }
    }

    private T[] Collect<T>() where T : Component
    {
        var all = SceneObject.GetComponentsInChildren<T>(includeInactive: true);
        var kept = 0;
        for (var i = 0; i < all.Length; i++)
        {
            if (Belongs(all[i]))
                all[kept++] = all[i];
        }
        if (kept < all.Length)
            Array.Resize(ref all, kept);
        return all;
    }

    private bool Belongs(Component component)
    {
        if (component.CompareTag(IgnoreDayCycleTag))
            return false;
        for (var t = component.Transform; t is not null && !ReferenceEquals(t, Transform); t = t.Parent)
        {
            if (t.SceneObject.GetComponent<DayNightSpritesController>() is not null)
                return false;
        }
        return true;
    }
}
