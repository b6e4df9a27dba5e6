namespace Korvane.Engine;

/// <summary>A constant, a random value between two constants, a curve, or a random mix of two curves.</summary>
public enum ParticleCurveMode { Constant, TwoConstants, Curve, TwoCurves }
