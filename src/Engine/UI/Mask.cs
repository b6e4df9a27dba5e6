namespace Korvane.Engine;

/// <summary>
/// Clips its children to its rectangle, for drawing and for pointers. The mask's own graphic is drawn
/// only when <see cref="ShowMaskGraphic"/> is set.
/// </summary>
public sealed class Mask : Behaviour
{
    [Data] public bool ShowMaskGraphic = true;
}
