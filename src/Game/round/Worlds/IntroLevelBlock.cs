using System.Numerics;
using Korvane.Engine;

namespace Korvane.Level;

/// <summary>A block shown by an intro: the camera pans to it and looks at it from its spot offset.</summary>
public class IntroLevelBlock : LevelBlock
{
    [Data] private Vector2 _spotPointOffset;

    public Vector2 SpotPointOffset => _spotPointOffset;
}
