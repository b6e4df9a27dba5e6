namespace Korvane.Engine;

/// <summary>Where content sits in a rectangle: text in a label, children in a layout group.</summary>
public enum TextAnchor { UpperLeft, UpperCenter, UpperRight, MiddleLeft, MiddleCenter, MiddleRight, LowerLeft, LowerCenter, LowerRight }
