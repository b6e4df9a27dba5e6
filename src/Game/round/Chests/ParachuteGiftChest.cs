using Korvane.Engine;

namespace Korvane.Level.Chests;

/// <summary>
/// A gift chest that floats down and goes back to the pool once it has been out of view a while;
/// it is not taken away while a player can still see it leave.
/// </summary>
public class ParachuteGiftChest : GiftChest
{
    public const float VisibilityReleaseDelay = 5.0f;

    [Data] private SpriteRenderer? _spriteRenderer;
    private VisibleEntityDespawner? _visibleEntityDespawner;

    protected override void OnCreated()
    {
        base.OnCreated();
        var holder = _spriteRenderer?.SceneObject ?? SceneObject;
        _visibleEntityDespawner = holder.AddComponent<VisibleEntityDespawner>();
        _visibleEntityDespawner.Setup(this, VisibilityReleaseDelay);
    }

    // Out of view, the visibility rule takes it 5 s after it left. That rule only runs while the chest
    // is in play and after it was seen, so one switched off with its block, or never seen since it was
    // placed, goes at once (no one can see it vanish).
    public override void TryDespawn(bool suppressError = false)
    {
        if (_spriteRenderer is not null && !_spriteRenderer.IsVisible && _visibleEntityDespawner is { WasSeen: true } && SceneObject.ActiveInHierarchy)
            return;
        base.TryDespawn(suppressError);
    }

    public override void ResetObject()
    {
        base.ResetObject();
        _visibleEntityDespawner?.ResetObject();
    }
}
