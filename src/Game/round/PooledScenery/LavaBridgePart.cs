using Korvane.Engine;

/// <summary>A crust over the lava that sinks when let go and splashes a moment later.</summary>
public class LavaBridgePart : BridgePart
{
    private const int SplashParticles = 50;

    [Data] private ParticleSystem? _particles;
    [Data] private float _timer = 0.4f;
    private DelayedCallHandle _splashDelayedCall;
    private Animator? _animator;
    private Action? _splash;
    // Counts the placements, so a splash due from an earlier one never fires where the crust lies now.
    private int _placement;
    private int _splashPlacement;

    protected override void OnCreated() => _animator = SceneObject.GetComponent<Animator>();

    public override void Setup(PoolableObjectData data) => _placement++;

    public override void DropDown()
    {
        _animator?.Play("DropDown");
        _splashPlacement = _placement;
        DelayedCalls.AfterSeconds(ref _splashDelayedCall, _timer, _splash ??= Splash);
    }

    // The splash is left to run: a crust released before it splashes still splashes.
    public override void ResetToDefaults() => _animator?.Play("Idle");

    private void Splash()
    {
        if (this.IsAlive() && _splashPlacement == _placement && _particles.IsAlive())
            _particles!.Emit(SplashParticles);
    }
}
