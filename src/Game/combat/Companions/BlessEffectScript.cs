/*
 * Keeps itself on the living hero and turns the smoothed kill combo into a light ray and a
 * particle rate. CompanionFollower.SmoothCombo supplies the combo, and _isLightAppeared remembers
 * which state was last played, so each animation starts once per change. A dead hero hides the
 * ray, and a hero that is gone takes the object with it.
 */
using Korvane.Engine;

/// <summary>A ray of blessing light on the hero that comes down once a kill combo builds up.</summary>
public class BlessEffectScript : Behaviour
{
    private const float MaxRate = 300f;

    [Data] public CharacterController? Player;
    [Data] public SceneObject? LightRay;
    [Data] public float MaxCombo = 10f;
    [Data] private ParticleSystem? _particles;

    private Animator? _lightRayAnim;
    private float _curCombo;
    private bool _isLightAppeared;

    public bool IsLightAppeared => _isLightAppeared;

    protected override void OnFirstFrame() => _lightRayAnim = LightRay?.GetComponent<Animator>();

    protected override void OnFrame()
    {
        if (!Player.IsAlive())
        {
            SceneObject.Destroy(SceneObject);
            return;
        }
        var hero = Player!;
        if (!hero.IsDead)
        {
            Transform.Position = hero.Transform.Position;
            _curCombo = CompanionFollower.SmoothCombo(_curCombo, MaxCombo, Runtime!.Clock.DeltaTime);
            // The decay comes off before this test, so a steady combo of 1 stays just under the
            // threshold.
            if (_curCombo > 1f && !_isLightAppeared)
            {
                _lightRayAnim?.Play("Appear");
                _particles?.SceneObject.SetActive(true);
                _isLightAppeared = true;
            }
        }
        if (_isLightAppeared && (_curCombo < 1f || hero.IsDead))
        {
            _particles?.SceneObject.SetActive(false);
            _lightRayAnim?.Play("Hide");
            _isLightAppeared = false;
        }
        // With the default cap, a combo of 5 gives 5 * 300 / 10 = 150 particles a second.
        if (_particles is not null)
            _particles.Emission.RateOverTime = _curCombo * MaxRate / MaxCombo;
    }
}
