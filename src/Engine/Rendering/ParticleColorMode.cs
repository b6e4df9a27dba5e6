namespace Korvane.Engine;

/// <summary>
/// How a particle colour setting picks a colour: one colour, a gradient over the system's time (or
/// the particle's life), a random mix of two colours or of two gradients, or a random key of the gradient.
/// </summary>
public enum ParticleColorMode { Color, Gradient, TwoColors, TwoGradients, RandomColor }
