namespace Korvane.Engine;

/// <summary>How a particle without a sprite is drawn.</summary>
public enum ParticleLook { Square, Circle }
