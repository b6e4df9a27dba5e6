namespace Korvane.Engine;

/// <summary>
/// Vertical comes first, so an unset Direction field means vertical.
/// </summary>
public enum CapsuleDirection
{
    Vertical,
    Horizontal,
}
