using System.Runtime.CompilerServices;
using Korvane.Engine;
using Korvane.Enviroment;

/// <summary>
/// Far scenery: it follows a share of the camera's speed, so it reads as far away, and goes back to the
/// level pool once the level is well past it (a distance of 100 or more keeps it for good).
/// </summary>
public class BackgroundObject : Behaviour, IPoolableLevelObject
{
    private const float PermanentDistance = 100f;

    [Data] public float SpeedCoef = 0.1f;
    [Data] private float _destroyDist = 22f;
    private Transform? _transform;

    private DayNightSpritesController? _tintAhead;

    // A copy made ahead: its tint's lists are made now, not at its first frame in play.
    protected override void OnMadeAhead() => _tintAhead = DayNightSpritesController.MadeAheadFor(SceneObject);

    protected override void OnFirstFrame()
    {
        _transform = Transform;
        SceneObject.AddComponent(DayNightSpritesController.Take(ref _tintAhead));
    }

    // Runs every frame: optimized at its first call, not at the runtime's tier-up, which waits while new code
    // keeps running (most of a 36,000-frame game).
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    protected override void OnFrame()
    {
        var level = LevelController.Instance;
        var t = _transform ?? Transform;
        var p = t.Position;
        t.Position = p with { X = p.X + level.CurSpeed * SpeedCoef * Runtime!.Clock.DeltaTime };
        if (level.CachedTransform.Position.X - t.Position.X > _destroyDist && GameData.Tutorial.IsInitialTutorialComplete
            && _destroyDist < PermanentDistance)
            level.ReleaseBackgroundObject(this);
    }

    public Component SceneComponent => this;

    public IPoolableObject CreateInstance() => SceneObject.Instantiate(this);

    public void Setup(PoolableObjectData data)
    {
    }

    // Nothing of a pass stays on it: the next one places it anew.
    public void ResetObject()
    {
    }
}
