namespace Korvane.Engine;

/// <summary>Blend mixes neighbouring keys; Fixed holds each key's value until the next key.</summary>
public enum GradientMode { Blend, Fixed }
