/*
 * Turns a touch by a Player-layer collider into a bonus on the hero: a held bonus of the
 * template's type is reused, otherwise the template is copied under the hero, and then the pickup
 * goes back to its pool.
 */
using System.Numerics;
using Korvane.Engine;
using Korvane.UI;
using PhysicsLayer = Layer;

namespace Korvane.Player.Bonuses;

/// <summary>A bonus pickup lying in a level; the hero's touch attaches (or renews) its bonus.</summary>
public class BonusItem : Entity, IMakesCopies
{
    private static readonly Vector3 BonusPlace = new(0f, 0f, 0.1f);

    [Data] private Bonus? _template;

    public void AddCopied(List<SceneObject> into)
    {
        if (_template is not null)
            into.Add(_template.SceneObject);
    }

    protected override void OnTriggerBegin(Collider other)
    {
        if (other.SceneObject.Layer != (int)PhysicsLayer.Player || _template is null)
            return;
        // The collider may sit on another object than the controller, so its attached body is
        // tried next.
        var hero = other.SceneObject.GetComponent<CharacterController>() ?? other.AttachedBody?.SceneObject.GetComponent<CharacterController>();
        if (hero is null)
            return;
        UiAudioManager.Instance.PlayCollectShopCurrency();
        Bonus? bonus = null;
        foreach (var held in hero.ActiveBonuses)
        {
            if (held.BonusType == _template.BonusType)
            {
                bonus = held;
                break;
            }
        }
        bonus ??= SceneObject.Instantiate(_template, hero.Transform);
        bonus.Transform.LocalPosition = BonusPlace;
        // Runs for a held bonus too; a timed one then schedules its expiry again through the same
        // handle.
        bonus.Initialize(hero);
        EntitiesPool.ReleaseInstance(this);
    }
}
