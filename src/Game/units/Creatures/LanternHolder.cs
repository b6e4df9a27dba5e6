using Korvane.Engine;
using Korvane.Enviroment;

/// <summary>Hangs a fresh lantern at its spot every time it is enabled.</summary>
public sealed class LanternHolder : Behaviour
{
    [Data] private LanternScript? _lanternTemplate;
    [Data] private Transform? _lanternSpot;

    private LanternScript? _lanternSpawned;

    public LanternScript? Lantern => _lanternSpawned;

    // A block copied ahead has its first two lanterns copied with it: its first placing copies none, nor
    // its first coming back (the lantern it lets go then is kept only at the frame's end).
    private const int LanternsAhead = 2;

    protected override void OnMadeAhead()
    {
        if (_lanternTemplate is null || Runtime.Current is not { } runtime)
            return;
        for (var i = 0; i < LanternsAhead; i++)
            runtime.CopyAhead(_lanternTemplate.SceneObject);
    }

    protected override void OnEnabled()
    {
        if (_lanternSpawned.IsAlive())
            LetGo(_lanternSpawned!);
        _lanternSpawned = null;
        if (_lanternTemplate is null)
            return;
        var spot = _lanternSpot ?? Transform;
        var copy = SceneObject.Instantiate(_lanternTemplate.SceneObject, spot.Position, System.Numerics.Quaternion.Identity, Transform);
        _lanternSpawned = copy.GetComponent<LanternScript>();
    }

    // One still hanging as it was hung is kept for the next lantern hung, here or at another holder, where
    // each was copied; it leaves the tint its block took it in as it came back, which must not follow it.
    private void LetGo(LanternScript old)
    {
        if (old.IsLoose || old.IsBlast || !ReferenceEquals(old.Transform.Parent, Transform))
        {
            SceneObject.Destroy(old.SceneObject);
            return;
        }
        if (old.GetComponent<SpriteRenderer>() is { } sprite)
            GetComponentInParent<DayNightSpritesController>()?.Forget(sprite);
        Runtime!.DestroyForReuse(old.SceneObject);
    }
}
