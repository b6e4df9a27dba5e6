/*
 * Fits a pooled platform to its record: Setup gives the sprite and collider the same size, then
 * derives the shadow's width, offset and visibility from it. Missing parts are skipped.
 */
using System.Numerics;
using Korvane.Engine;

/// <summary>A flat platform drawn and shaped at its placed size, with a shadow scaled to its width.</summary>
public class Platform : Behaviour, IPoolableLevelObject
{
    private const float _shadowWidthDivisor = 2.625f;
    private const float _oneLevelHeight = 1.22f;
    private const float _shadowYOffset = -0.61f;

    [Data] private SpriteRenderer? _spriteRenderer;
    [Data] private BoxCollider? _collider;
    [Data] private Transform? _shadow;

    public Component SceneComponent => this;

    public IPoolableObject CreateInstance() => SceneObject.Instantiate(this);

    public void Setup(PoolableObjectData data)
    {
        if (data is not PlatformData platform)
            return;
        var size = platform.Size;
        if (_spriteRenderer is not null)
            _spriteRenderer.Size = size;
        if (_collider is not null)
            _collider.Size = size;
        if (_shadow is null)
            return;
        // Only X changes, so the shadow keeps its own thickness: a width of 5.25 gives scale 2.
        _shadow.LocalScale = _shadow.LocalScale with { X = size.X / _shadowWidthDivisor };
        // Works out as minus half the height: 2.44 / 1.22 * -0.61 = -1.22.
        _shadow.LocalPosition = new Vector3(0f, size.Y / _oneLevelHeight * _shadowYOffset, 0f);
        _shadow.SceneObject.SetActive(platform.HasShadow);
    }

    public void ResetObject()
    {
    }
}
