using System.Numerics;
using Korvane.Engine;

namespace Korvane.Level;

/// <summary>The block a world starts with: where the arriving hero stands and how high the camera looks.</summary>
public class WorldEntranceLevelBlock : LevelBlock
{
    [Data] private Vector2 _characterPosition;
    [Data] private float _cameraVerticalOffset;

    public Vector2 CharacterPositionOffset => _characterPosition;
    public float CameraVerticalOffset => _cameraVerticalOffset;
}
