using System.Numerics;
using Korvane.Engine;

namespace Korvane.Level;

/// <summary>Travels with the level (a world's sky dressing): at a fixed offset, or only keeping pace sideways.</summary>
public class LevelAttachedObject : Behaviour
{
    [Data] private Vector3 _offset;
    [Data] private bool _horizontalSyncOnly;
    private Transform? _transform;
    private Transform? _levelControllerTransform;

    protected override void OnCreated() => Attach();

    // Kept and placed again: where a new one would stand.
    protected override void OnRenewed() => Attach();

    private void Attach()
    {
        _transform = Transform;
        _levelControllerTransform = LevelController.HasInstance ? LevelController.Instance.Transform : null;
        if (_horizontalSyncOnly && _levelControllerTransform is not null)
        {
            var own = _transform.Position;
            _transform.Position = new Vector3(_levelControllerTransform.Position.X + _offset.X, own.Y + _offset.Y, own.Z + _offset.Z);
        }
    }

    protected override void OnFrame()
    {
        if (_levelControllerTransform is null || _transform is null)
            return;
        var level = _levelControllerTransform.Position;
        _transform.Position = _horizontalSyncOnly
            ? new Vector3(level.X + _offset.X, _transform.Position.Y, _transform.Position.Z)
            : level + _offset;
    }
}
