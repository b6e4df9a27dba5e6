using Korvane.Engine;

/// <summary>Hangs a fresh lantern at its spot every time it is enabled.</summary>
public sealed class LanternHolder : Behaviour
{
    [Data] private LanternScript? _lanternTemplate;
    [Data] private Transform? _lanternSpot;

    private LanternScript? _lanternSpawned;

    public LanternScript? Lantern => _lanternSpawned;

    protected override void OnEnabled()
    {
        if (_lanternSpawned.IsAlive())
            SceneObject.Destroy(_lanternSpawned!.SceneObject);
        _lanternSpawned = null;
        if (_lanternTemplate is null)
            return;
        var spot = _lanternSpot ?? Transform;
        var copy = SceneObject.Instantiate(_lanternTemplate.SceneObject, spot.Position, System.Numerics.Quaternion.Identity, Transform);
        _lanternSpawned = copy.GetComponent<LanternScript>();
    }
}
