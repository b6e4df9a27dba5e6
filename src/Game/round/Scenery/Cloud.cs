using System.Runtime.CompilerServices;
using Korvane.Engine;
using Korvane.Enviroment;

/// <summary>
/// A cloud drifting with parallax; once unseen and too far from the level it wraps round to the
/// other side at a new height. The day/night cycle fades it through <see cref="Alpha"/>.
/// </summary>
public class Cloud : Behaviour
{
    [Data] public float SpeedCoef = 0.1f;
    [Data] private float _paralaxCoef = 1f;
    [Data] private float _destroyDist = 22f;
    [Data] private float _baseSpeed;
    private SpriteRenderer? _spriteRenderer;
    private bool _rendererLooked;
    private System.Numerics.Vector3 _startPos;
    private Transform? _transform;
    private System.Numerics.Vector3 _position;
    private float _delta;
    private bool _isVisible;

    /// <summary>The alpha of its sprite, keeping red, green and blue; nothing when it has no sprite.</summary>
    public float Alpha
    {
        set
        {
            if (!_rendererLooked)
            {
                _spriteRenderer = GetComponent<SpriteRenderer>();
                _rendererLooked = true;
            }
            if (_spriteRenderer is not null)
                _spriteRenderer.Color = _spriteRenderer.Color.WithAlpha(value);
        }
    }

    protected override void OnFirstFrame()
    {
        _transform = Transform;
        _startPos = Transform.Position;
        SceneObject.AddComponent<DayNightSpritesController>();
    }

    // Runs every frame: optimized at its first call, not at the runtime's tier-up, which waits while new code
    // keeps running (most of a 36,000-frame game).
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    protected override void OnFrame()
    {
        var level = LevelController.Instance;
        _position = level.CachedTransform.Position;
        var t = _transform ?? Transform;
        var coef = SpeedCoef * _paralaxCoef;
        // The own drift is divided by the coefficients, the camera's speed multiplied by them.
        var speed = (coef == 0f ? 0f : _baseSpeed / coef) + level.CurSpeed * coef;
        var p = t.Position;
        t.Position = p with { X = p.X + Runtime!.Clock.DeltaTime * speed };
        // The field first: the tutorial's flag is a preference lookup.
        if (_isVisible || !GameData.Tutorial.IsInitialTutorialComplete)
            return;
        _delta = t.Position.X - _position.X;
        if (MathF.Abs(_delta) > _destroyDist)
            Repose();
    }

    protected override void OnBecameVisible() => _isVisible = true;

    protected override void OnBecameInvisible() => _isVisible = false;

    /// <summary>Jumps to the same distance on the other side of the level, at a new height.</summary>
    public void Repose()
    {
        var t = _transform ?? Transform;
        var p = t.Position;
        t.Position = new System.Numerics.Vector3(_position.X - MathF.Sign(_delta) * _destroyDist, _position.Y + GameRandom.Range(-10, 10), p.Z);
    }

    public void ResetCloud()
    {
        SceneObject.SetActive(true);
        if (_transform is not null)
            _transform.Position = _startPos;
    }
}
