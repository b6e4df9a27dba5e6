using Korvane.Engine;

/// <summary>Makes the view's snow drift with the hero: its sideways speed follows the hero's.</summary>
public class CameraSnow : Behaviour
{
    [Data] private ParticleSystem? _particles;
    private Body? _playerRigidbody;
    private VelocityOverLifetimeModule? _vel;
    [Data] private Curve _curve = Curve.Constant(-1f);

    protected override void OnFirstFrame() => _vel = _particles?.VelocityOverLifetime;

    protected override void OnFrame()
    {
        var hero = GameController.PlayerCharacter;
        if (!hero.IsAlive() || _particles is null)
            return;
        if (!_playerRigidbody.IsAlive() || !ReferenceEquals(_playerRigidbody, hero!.Rigidbody))
        {
            // A new hero: take its body now and follow it from the next frame.
            _playerRigidbody = hero!.Rigidbody;
            _vel = _particles.VelocityOverLifetime;
            return;
        }
        if (_vel is null)
            return;
        _vel.Enabled = true;
        _vel.X.Mode = ParticleCurveMode.Curve;
        _vel.X.Curve = _curve;
        _vel.X.Multiplier = _playerRigidbody!.Velocity.X;
    }
}
