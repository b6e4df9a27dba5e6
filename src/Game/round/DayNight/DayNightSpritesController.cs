using Korvane.Engine;

namespace Korvane.Enviroment;

/// <summary>
/// Puts everything drawn below its object under the day/night tint while it is enabled. Objects
/// tagged "IgnoreDayCycle", and whatever a nested controller below it already covers, are left out.
/// </summary>
public class DayNightSpritesController : Behaviour
{
    public const string IgnoreDayCycleTag = "IgnoreDayCycle";

    // Filled again on every enable (pooled scenery comes and goes), in place, so that makes no garbage.
    // A list is made the first time its kind is found: every unit's creation adds a controller, and
    // most have no particle systems or trails (heroes alone change looks).
    private List<SpriteRenderer>? _sprites;
    private List<ParticleSystem>? _particleSystems;
    private List<TrailRenderer>? _trailRenderers;
    // What a look change finds is gathered here first and swapped in when there is any; the list
    // swapped out is emptied, so it holds nothing of parts gone since.
    private List<SpriteRenderer>? _foundSprites;
    private List<ParticleSystem>? _foundParticleSystems;
    private List<TrailRenderer>? _foundTrailRenderers;

    protected override void OnEnabled()
    {
        Collect(SceneObject, ref _sprites);
        Collect(SceneObject, ref _particleSystems);
        Collect(SceneObject, ref _trailRenderers);
        DayNightController.AddTintableSpriteRenderers(Of(_sprites));
        DayNightController.AddTintableParticleSystems(Of(_particleSystems));
        DayNightController.AddTrailRenderers(Of(_trailRenderers));
    }

    // A copy made ahead finds its parts now, so its first enable fills lists it has; its particle
    // systems' settings are saved now as well, as if they had left the cycle.
    protected override void OnMadeAhead() => CollectAhead(SceneObject);

    /// <summary>
    /// A controller for <paramref name="owner"/>, a copy made ahead whose hook adds its tint later (a
    /// block's first frame, a unit's creation): its lists are made now, at their size and
    /// <paramref name="spriteRoom"/> more for what play puts under it first.
    /// </summary>
    public static DayNightSpritesController MadeAheadFor(SceneObject owner, int spriteRoom = 0)
    {
        var tint = new DayNightSpritesController();
        tint.CollectAhead(owner);
        if (spriteRoom > 0)
            (tint._sprites ??= []).EnsureCapacity(tint._sprites.Count + spriteRoom);
        return tint;
    }

    /// <summary>The controller made ahead for its owner, taken once; a new one when none was made.</summary>
    public static DayNightSpritesController Take(ref DayNightSpritesController? ahead)
    {
        var tint = ahead ?? new DayNightSpritesController();
        ahead = null;
        return tint;
    }

    /// <summary>
    /// Saves the settings of the particle systems a tint will take in from <paramref name="copy"/>, a copy made
    /// ahead that joins an object with a tint later (a part a hero is refitted with).
    /// </summary>
    public static void SaveParticleSystemsAhead(SceneObject copy)
    {
        List<ParticleSystem>? systems = null;
        Collect(copy, ref systems);
        if (systems is not null)
            DayNightController.SaveParticleSystemsAhead(systems);
    }

    private void CollectAhead(SceneObject on)
    {
        Collect(on, ref _sprites);
        Collect(on, ref _particleSystems);
        Collect(on, ref _trailRenderers);
        DayNightController.SaveParticleSystemsAhead(Of(_particleSystems));
    }

    protected override void OnDisabled()
    {
        DayNightController.RemoveTintableSpriteRenderers(Of(_sprites));
        DayNightController.RemoveTintableParticleSystems(Of(_particleSystems));
        DayNightController.RemoveTrailRenderers(Of(_trailRenderers));
    }

    /// <summary>Leaves out a sprite going elsewhere (kept for another use) until the next enable gathers the parts again.</summary>
    public void Forget(SpriteRenderer sprite)
    {
        if (_sprites is not null && _sprites.Remove(sprite) && IsActiveAndEnabled)
            DayNightController.RemoveTintableSpriteRenderer(sprite);
    }

    /// <summary>Collects again after the object's look changed; a kind with none found keeps its old list.</summary>
    public void SeekNewChilds()
    {
        if (Collect(SceneObject, ref _foundSprites) > 0)
        {
            DayNightController.RemoveTintableSpriteRenderers(Of(_sprites));
            DayNightController.AddTintableSpriteRenderers(Of(_foundSprites));
            (_sprites, _foundSprites) = (_foundSprites, _sprites);
            _foundSprites?.Clear();
        }
        if (Collect(SceneObject, ref _foundParticleSystems) > 0)
        {
            DayNightController.RemoveTintableParticleSystems(Of(_particleSystems));
            DayNightController.AddTintableParticleSystems(Of(_foundParticleSystems));
            (_particleSystems, _foundParticleSystems) = (_foundParticleSystems, _particleSystems);
            _foundParticleSystems?.Clear();
        }
        if (Collect(SceneObject, ref _foundTrailRenderers) > 0)
        {
            DayNightController.RemoveTrailRenderers(Of(_trailRenderers));
            DayNightController.AddTrailRenderers(Of(_foundTrailRenderers));
            (_trailRenderers, _foundTrailRenderers) = (_foundTrailRenderers, _trailRenderers);
            _foundTrailRenderers?.Clear();
        }
    }

    private static IReadOnlyList<T> Of<T>(List<T>? list) => list is null ? Array.Empty<T>() : list;

    // Gathered in a list shared by every controller and copied in at their count: a new copy's first
    // enable makes each list once at its size instead of growing it step by step.
    private static int Collect<T>(SceneObject on, ref List<T>? into) where T : Component
    {
        var found = Found<T>.List;
        on.GetComponentsInChildren(found, includeInactive: true);
        var kept = 0;
        for (var i = 0; i < found.Count; i++)
        {
            if (Belongs(found[i], on.Transform))
                found[kept++] = found[i];
        }
        into?.Clear();
        if (kept > 0)
        {
            into ??= new List<T>(kept);
            into.EnsureCapacity(kept);
            for (var i = 0; i < kept; i++)
                into.Add(found[i]);
        }
        found.Clear();
        return kept;
    }

    private static class Found<T>
    {
        [ThreadStatic] private static List<T>? t_list;

        public static List<T> List => t_list ??= [];
    }

    private static bool Belongs(Component component, Transform own)
    {
        if (component.CompareTag(IgnoreDayCycleTag))
            return false;
        for (var t = component.Transform; t is not null && !ReferenceEquals(t, own); t = t.Parent)
        {
            if (t.SceneObject.GetComponent<DayNightSpritesController>() is not null)
                return false;
        }
        return true;
    }
}
