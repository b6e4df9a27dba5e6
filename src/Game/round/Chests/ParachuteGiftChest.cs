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

    public override void TryDespawn(bool suppressError = false)
    {
        if (_spriteRenderer is not null && !_spriteRenderer.IsVisible)
            return;
        base.TryDespawn(suppressError);
    }

    public override void ResetObject()
    {
        base.ResetObject();
        _visibleEntityDespawner?.ResetObject();
    }
}
