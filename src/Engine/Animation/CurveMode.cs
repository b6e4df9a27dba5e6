namespace Korvane.Engine;

/// <summary>Between two keys: a straight line, an ease in and out, or the first key's value held.</summary>
public enum CurveMode { Linear, Smooth, Step }
