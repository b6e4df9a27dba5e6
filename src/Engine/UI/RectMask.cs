namespace Korvane.Engine;

/// <summary>Clips its children to its rectangle, for drawing and for pointers; needs no graphic.</summary>
public sealed class RectMask : Behaviour;
