using System.Numerics;
using Korvane.Engine;

/// <summary>
/// A boiler over the lava letting drops fall in bursts: within a burst one drop every pause, and
/// a full period after every burst. Its count and clock carry over to the instance's next placement.
/// </summary>
public class Boiler : Behaviour, IPoolableLevelObject
{
    [Data] private LavaDrop? _lavaDropTemplate;
    private float _elapsedTime;
    private int _dropsCounter;
    private BoilerData? _boilerData;

    public Component SceneComponent => this;
    public int DropsCounter => _dropsCounter;

    public IPoolableObject CreateInstance() => SceneObject.Instantiate(this);

    public void Setup(PoolableObjectData data) => _boilerData = data as BoilerData;

    public void ResetObject()
    {
    }

    protected override void OnFrame()
    {
        if (_boilerData is not { } data)
            return;
        if (_elapsedTime < data.DropPeriod)
        {
            _elapsedTime += Runtime!.Clock.DeltaTime;
            return;
        }
        Drop();
        _dropsCounter++;
        _elapsedTime = data.DropsToPause != 0 && _dropsCounter % data.DropsToPause == 0 ? 0f : data.DropPeriod - data.PauseDuration;
    }

    public void Drop()
    {
        if (_lavaDropTemplate is null || _boilerData is null)
            return;
        var drop = (LavaDrop)LevelObjectsPool.GetInstance(_lavaDropTemplate, activateInstance: true);
        drop.Transform.SetParent(Transform, worldPositionStays: false);
        drop.Transform.LocalPosition = Vector3.Zero;
        drop.ReleaseAfter(_boilerData.DropLifetime);
    }

    // A boiler leaving play takes no drops along: those still falling go back to the pool with it.
    protected override void OnDisabled()
    {
        if (!LevelObjectsPool.HasInstance)
            return;
        for (var i = Transform.ChildCount - 1; i >= 0; i--)
            if (Transform.GetChild(i).GetComponent<LavaDrop>() is { } drop)
                LevelObjectsPool.ReleaseInstance(drop);
    }
}
