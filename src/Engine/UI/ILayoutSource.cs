namespace Korvane.Engine;

/// <summary>Something that tells the layout pass how large its element wants to be on an axis (0 = x, 1 = y).</summary>
public interface ILayoutSource
{
    void CalculateLayout(int axis, out float min, out float preferred, out float flexible);
}
