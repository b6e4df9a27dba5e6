/*
 * Holds four edge insets as mutable data and sums opposite edges: Left 4 and Right 6 give a
 * Horizontal of 10.
 */
namespace Korvane.Engine;

/// <summary>Padding inside a rectangle, in canvas units.</summary>
public struct RectOffset(float left, float right, float top, float bottom)
{
    [Data] public float Left = left;
    [Data] public float Right = right;
    [Data] public float Top = top;
    [Data] public float Bottom = bottom;

    public readonly float Horizontal => Left + Right;
    public readonly float Vertical => Top + Bottom;
}
