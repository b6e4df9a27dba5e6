using System.Numerics;
using Korvane.Engine;

namespace Korvane.Units.Followers;

/// <summary>
/// Trails the target at an offset, closing a fixed share of the gap each frame; the height follows
/// only once the target has moved out of a dead band, so small bounces don't rock the companion.
/// </summary>
public class FlyingCompanionBehaviour : CompanionMovementBehaviour
{
    [Data] private Vector3 _offset = new(-1.5f, 2f, -0.0009f);
    [Data] private float _horizontalAsymptoticAverage = 0.08f;
    [Data] private float _verticalAsymptoticAverage = 0.05f;
    [Data] private float _verticalDelta = 1f;

    protected override void OnFrame() => Smooth();

    protected void Smooth()
    {
        if (TargetTransform is null || !TargetTransform.SceneObject.IsAlive())
            return;
        var position = CachedTransform.Position;
        var target = TargetTransform.Position;
        var h = _horizontalAsymptoticAverage;
        var v = _verticalAsymptoticAverage;
        var x = (1f - h) * (position.X - _offset.X) + h * target.X + _offset.X;
        var y = position.Y;
        if (MathF.Abs(target.Y - _offset.Y - position.Y) > _verticalDelta)
            y = (1f - v) * (position.Y - _offset.Y) + v * target.Y + _offset.Y;
        CachedTransform.Position = new Vector3(x, y, _offset.Z);
    }
}
