using Korvane.Engine;
using Korvane.Enviroment;

namespace Korvane.Units;

/// <summary>
/// Base of every living thing (hero, monsters, followers, rabbits): a pooled entity with an optional
/// health component. Damage reaches every unit through <see cref="ReceiveDamage"/>.
/// </summary>
public class Unit : Entity
{
    public HealthComponent? HealthComponent { get; private set; }

    public DayNightSpritesController? DayNightSpritesController { get; private set; }

    /// <summary>A unit without health cannot be hurt by the base rule, so it counts as alive.</summary>
    public bool IsAlive => HealthComponent is null || HealthComponent.IsAlive;

    // Its tint controller.
    protected override int ComponentsAddedWhenCreated => 1;
    private DayNightSpritesController? _tintAhead;

    // A copy made ahead: its tint's lists are made now, not at its creation in play.
    protected override void OnMadeAhead()
    {
        base.OnMadeAhead();
        _tintAhead = DayNightSpritesController.MadeAheadFor(SceneObject);
    }

    /// <summary>Subclasses call this first, then do their own.</summary>
    protected override void OnCreated()
    {
        base.OnCreated();
        DayNightSpritesController = SceneObject.AddComponent(DayNightSpritesController.Take(ref _tintAhead));
        HealthComponent = GetComponent<HealthComponent>();
    }

    // Its tint controller comes into play at this turn, as the one a new unit's creation adds does.
    protected override void OnRenewed()
    {
        base.OnRenewed();
        if (DayNightSpritesController is { } tint)
        {
            tint.Enabled = false;
            tint.Enabled = true;
        }
    }

    public virtual void ReceiveDamage(SceneObject? source, WeaponType weaponType, float damageAmount)
    {
        if (HealthComponent is null)
        {
            Log.Error("HealthComponent not found for " + SceneObject.Name);
            return;
        }
        HealthComponent.CurrentHealthAmount -= damageAmount;
    }
}
